using System.Text.Json.Serialization;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// A switch that a click flips. Its checkmark (the visual of the descendant named "Checkmark" unless
/// another is set) shows while it is on. In a group, turning one on turns the others off.
/// </summary>
public sealed class UiToggle : UiControl, IPointerClickTarget
{
    private const string CheckmarkName = "Checkmark";
    private bool _isOn;
    private UiToggleGroup? _group;

    /// <summary>Setting it raises <see cref="ValueChanged"/> when the value changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    [JsonIgnore]
    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Remove(this);
            _group = value;
            if (value is not null)
            {
                value.Add(this);
                if (_isOn)
                {
                    value.TurnOthersOff(this);
                }
            }
        }
    }

    /// <summary>The visual shown while on; templates may name it by object reference, else the descendant "Checkmark".</summary>
    public UiVisual? Checkmark { get; set; }

    [JsonIgnore]
    public UiEvent<bool> ValueChanged { get; } = new();

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void IPointerClickTarget.OnPointerClick(PointerEvent pointer)
    {
        if (!IsInteractable || (_isOn && _group is { AllowSwitchOff: false }))
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected internal override void OnEnabled()
    {
        Checkmark ??= Owner.FindDescendant(CheckmarkName)?.GetComponent<UiVisual>();
        ShowCheckmark();
    }

    protected internal override void OnDestroyed() => Group = null;

    private protected override void ReleaseOnDestroy() => ValueChanged.RemoveAllListeners();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (value)
        {
            _group?.TurnOthersOff(this);
        }

        ShowCheckmark();
        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
