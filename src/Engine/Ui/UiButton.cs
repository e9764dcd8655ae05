using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Raises <see cref="Clicked"/> when clicked while interactable, and tints its target visual (the image
/// on its object unless another is set) for hover, press and disabled.
/// </summary>
public sealed class UiButton : UiControl, IPointerClickTarget, IPointerDownTarget, IPointerUpTarget,
    IPointerEnterTarget, IPointerExitTarget, IFocusTarget
{
    private bool _hovered;
    private bool _pressed;
    private bool _focused;

    public bool TintTarget { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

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

    protected internal override void OnAfterFrame()
    {
        if (TintTarget && TargetVisual is not null)
        {
            TargetVisual.Tint = CurrentTint();
        }
    }

    protected internal override void OnDisabled()
    {
        _hovered = false;
        _pressed = false;
        if (TintTarget && TargetVisual is not null)
        {
            TargetVisual.Tint = Color.White;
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
