using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;

namespace VarnClient.Component;

/// <summary>
/// A bar of three filled images: "Background" under everything, "FillMiddle" as the trail of a change and
/// "FillTop" as the value itself.
/// </summary>
/// <remarks>
/// <see cref="SetValue"/> runs two even (linear) value tweens of 0.5 s each: the first drives <see cref="fillTop"/>
/// from where it is to the new value; the second, once the first is done, drives <see cref="fillMiddle"/> from where
/// it is, so the part lost (or gained) stays visible a moment and then catches up. A new value stops the tweens of the one before
/// and takes over from where the fills are.
/// </remarks>
public sealed class CMultiProgressBar : GameBehaviour
{
    private const float StepSeconds = 0.5f;

#pragma warning disable IDE1006 // the documented names
    /// <summary>Templates may name it by object reference; else the child "FillMiddle".</summary>
    public UiImage? fillMiddle { get; set; }

    /// <summary>Templates may name it by object reference; else the child "FillTop".</summary>
    public UiImage? fillTop { get; set; }

    /// <summary>Templates may name it by object reference; else the child "Background".</summary>
    public UiImage? background { get; set; }
#pragma warning restore IDE1006

    /// <summary>The colours are the images' own.</summary>
    public void SetColors()
    {
    }

    public void SetValue(float v)
    {
        var tweens = Host.Tweens;
        tweens.KillAll(this);
        tweens.Value(fillTop?.FillAmount ?? 0f, v, StepSeconds, amount => SetFill(fillTop, amount))
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .LinkTo(Owner)
            .OnComplete(() =>
            {
                if (!IsDestroyed)
                {
                    tweens.Value(fillMiddle?.FillAmount ?? 0f, v, StepSeconds, amount => SetFill(fillMiddle, amount))
                        .SetEase(Ease.Linear)
                        .SetTarget(this)
                        .LinkTo(Owner);
                }
            });
    }

    public void Reset()
    {
        Host.Tweens.KillAll(this);
        SetFill(fillMiddle, 0f);
        SetFill(fillTop, 0f);
    }

    protected override void OnAwake()
    {
        fillMiddle ??= Child("FillMiddle");
        fillTop ??= Child("FillTop");
        background ??= Child("Background");
    }

    private static void SetFill(UiImage? image, float amount)
    {
        if (image is { IsDestroyed: false })
        {
            image.FillAmount = amount;
        }
    }

    private UiImage? Child(string name) => Owner.FindChild(name)?.GetComponent<UiImage>();
}
