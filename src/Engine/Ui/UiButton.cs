using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Raises <see cref="Clicked"/> when clicked while interactable, and tints its target visual (the image
/// on its object unless another is set) for hover, press and disabled. With a <see cref="PressedSprite"/>
/// the target image shows that skin while the button is held down.
/// </summary>
public sealed class UiButton : UiControl, IPointerClickTarget, IPointerDownTarget, IPointerUpTarget,
    IPointerEnterTarget, IPointerExitTarget, IFocusTarget
{
    private bool _hovered;
    private bool _pressed;
    private bool _focused;
    private Sprite? _normalSprite;
    private bool _showsPressedSprite;

    public bool TintTarget { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The skin of the target image while the button is held down; none keeps the image's own and tints it.</summary>
    public Sprite? PressedSprite { get; set; }

    /// <summary>True while the pointer that pressed the button is held down over it.</summary>
    [JsonIgnore]
    public bool IsPressed => _pressed && _hovered && IsInteractable;

    /// <summary>The visual that shows the button's state (templates may name it by object reference); the image on the same object when not set.</summary>
    public UiVisual? TargetVisual { get; set; }

    [JsonIgnore]
    public UiEvent Clicked { get; } = new();

    bool IFocusTarget.CanFocus => IsInteractable && Host.Events.NavigationEnabled;

    // Focus on a button is for keyboard navigation; a click does not leave it highlighted.
    bool IFocusTarget.FocusOnPress => false;

    /// <summary>Raises the click as if the player had clicked, when the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            Clicked.Invoke();
        }
    }

    void IPointerClickTarget.OnPointerClick(PointerEvent pointer) => Click();

    void IPointerDownTarget.OnPointerDown(PointerEvent pointer) => _pressed = true;

    void IPointerUpTarget.OnPointerUp(PointerEvent pointer) => _pressed = false;

    void IPointerEnterTarget.OnPointerEnter(PointerEvent pointer) => _hovered = true;

    void IPointerExitTarget.OnPointerExit(PointerEvent pointer) => _hovered = false;

    void IFocusTarget.OnFocusGained() => _focused = true;

    void IFocusTarget.OnFocusLost() => _focused = false;

    void IFocusTarget.OnFocusedInput(InputState input)
    {
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space))
        {
            Click();
        }
    }

    protected internal override void OnEnabled() => TargetVisual ??= GetComponent<UiImage>();

    private protected override void ReleaseOnDestroy() => Clicked.RemoveAllListeners();

    protected internal override void OnAfterFrame()
    {
        if (TintTarget && TargetVisual is not null)
        {
            TargetVisual.Tint = CurrentTint();
        }

        ShowSkin(IsPressed);
    }

    protected internal override void OnDisabled()
    {
        _hovered = false;
        _pressed = false;
        if (TintTarget && TargetVisual is not null)
        {
            TargetVisual.Tint = Color.White;
        }

        ShowSkin(pressed: false);
    }

    /// <summary>Swaps the target image's sprite for the pressed skin and back, keeping whatever sprite it had meanwhile.</summary>
    private void ShowSkin(bool pressed)
    {
        if (TargetVisual is not UiImage image)
        {
            return;
        }

        if (pressed && PressedSprite is not null && !_showsPressedSprite)
        {
            _normalSprite = image.Sprite;
            image.Sprite = PressedSprite;
            _showsPressedSprite = true;
        }
        else if (!pressed && _showsPressedSprite)
        {
            if (ReferenceEquals(image.Sprite, PressedSprite))
            {
                image.Sprite = _normalSprite;
            }

            _normalSprite = null;
            _showsPressedSprite = false;
        }
    }

    private Color CurrentTint()
    {
        if (!IsInteractable)
        {
            return DisabledTint;
        }

        if (_pressed && _hovered)
        {
            return PressedTint;
        }

        return _hovered || _focused ? HoverTint : NormalTint;
    }
}
