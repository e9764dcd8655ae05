using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging across the
/// slider's rectangle from left to right. It shows the value on the image of its descendant "Fill"
/// (as the fill amount) and on the rectangle of its descendant "Handle" (moved along by its anchors),
/// unless others are set.
/// </summary>
/// <remarks>
/// Until the slider belongs to an object the value is kept as given, so that template settings may come
/// in any order; it is brought into range when attached.
/// </remarks>
public sealed class UiSlider : UiControl, IPointerDownTarget, IDragTarget
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Revalidate();
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Revalidate();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Revalidate();
        }
    }

    /// <summary>Setting it clamps and, with whole numbers, rounds; <see cref="ValueChanged"/> follows a change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, from 0 at <see cref="Min"/> to 1 at <see cref="Max"/>.</summary>
    [JsonIgnore]
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The image that shows the value as its fill; templates may name it by object reference, else the descendant "Fill".</summary>
    public UiImage? Fill { get; set; }

    /// <summary>The rectangle moved along with the value; templates may name it by object reference, else the descendant "Handle".</summary>
    public UiRect? Handle { get; set; }

    [JsonIgnore]
    public UiEvent<float> ValueChanged { get; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IPointerDownTarget.OnPointerDown(PointerEvent pointer) => FollowPointer(pointer);

    void IDragTarget.OnBeginDrag(PointerEvent pointer) => FollowPointer(pointer);

    void IDragTarget.OnDrag(PointerEvent pointer) => FollowPointer(pointer);

    void IDragTarget.OnEndDrag(PointerEvent pointer) => FollowPointer(pointer);

    protected internal override void OnSettingsLoaded() => _value = Constrain(_value);

    protected internal override void OnCreated() => _value = Constrain(_value);

    private protected override void ReleaseOnDestroy() => ValueChanged.RemoveAllListeners();

    protected internal override void OnEnabled()
    {
        Fill ??= Owner.FindDescendant("Fill")?.GetComponent<UiImage>();
        Handle ??= Owner.FindDescendant("Handle")?.GetComponent<UiRect>();
        ShowValue();
    }

    private void FollowPointer(PointerEvent pointer)
    {
        if (!IsInteractable)
        {
            return;
        }

        var rect = UiLayout.ScreenRectOf(Owner);
        if (rect.Width > 0f)
        {
            NormalizedValue = (pointer.Position.X - rect.X) / rect.Width;
        }
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A slider value must be a number.");
        }

        if (Owner is null)
        {
            _value = value;
            return;
        }

        value = Constrain(value);
        if (value == _value)
        {
            return;
        }

        _value = value;
        ShowValue();
        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }

    private void Revalidate()
    {
        if (Owner is not null)
        {
            Set(_value, notify: true);
        }
    }

    private float Constrain(float value)
    {
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        if (!_wholeNumbers)
        {
            return value;
        }

        var whole = MathF.Round(value);
        return whole < low ? MathF.Ceiling(low) : whole > high ? MathF.Floor(high) : whole;
    }

    private void ShowValue()
    {
        var share = NormalizedValue;
        if (Fill is not null)
        {
            Fill.FillAmount = share;
        }

        if (Handle is not null)
        {
            Handle.AnchorBottomLeft = Handle.AnchorBottomLeft with { X = share };
            Handle.AnchorTopRight = Handle.AnchorTopRight with { X = share };
        }
    }
}
