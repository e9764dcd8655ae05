using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// A bar of three layers: a background, a trailing middle fill and the top fill. A new value moves the top fill
/// there in 0.5 s; then the middle fill follows in 0.5 s, so a loss shows for a moment as a band of another colour.
/// </summary>
public sealed class CMultiProgressBar : GameBehaviour
{
    /// <summary>Seconds of each of the two steps of <see cref="SetValue"/>.</summary>
    public const float StepSeconds = 0.5f;

    private Tween? _step;

#pragma warning disable CA1051 // the documented field names
    public UiImage? fillMiddle;
    public UiImage? fillTop;
    public UiImage? background;
#pragma warning restore CA1051

    /// <summary>Does nothing: the colours are the template's.</summary>
    public void SetColors()
    {
    }

    /// <summary>
    /// Moves the top fill to <paramref name="v"/> (0 to 1), then the middle fill after it; a value given while the
    /// steps of the last still run takes over from where the fills are.
    /// </summary>
    public void SetValue(float v)
    {
        _step?.Kill();
        _step = null;
        if (fillTop is null)
        {
            FollowWithMiddle(v);
            return;
        }

        var top = fillTop;
        _step = Host.Tweens.Value(top.FillAmount, v, StepSeconds, value => top.FillAmount = value)
            .SetEase(Ease.Linear)
            .LinkTo(Owner)
            .OnComplete(() => FollowWithMiddle(v));
    }

    /// <summary>Empties both fills.</summary>
    public void Reset()
    {
        _step?.Kill();
        _step = null;
        if (fillMiddle is not null)
        {
            fillMiddle.FillAmount = 0f;
        }

        if (fillTop is not null)
        {
            fillTop.FillAmount = 0f;
        }
    }

    protected override void OnAwake()
    {
        fillMiddle ??= Owner.Find("FillMiddle")?.GetComponent<UiImage>();
        fillTop ??= Owner.Find("FillTop")?.GetComponent<UiImage>();
        background ??= Owner.Find("Background")?.GetComponent<UiImage>();
    }

    private void FollowWithMiddle(float v)
    {
        _step = null;
        if (fillMiddle is null)
        {
            return;
        }

        var middle = fillMiddle;
        _step = Host.Tweens.Value(middle.FillAmount, v, StepSeconds, value => middle.FillAmount = value)
            .SetEase(Ease.Linear)
            .LinkTo(Owner)
            .OnComplete(() => _step = null);
    }
}
