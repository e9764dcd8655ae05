using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Game;

/// <summary>
/// Fades a UI element in after a delay and lets it drift up into place. An element with a group fades as a
/// whole, its children with it; any other fades its own visual.
/// </summary>
public sealed class RiseIntoView : Component
{
    public float Delay { get; set; }

    public float Duration { get; set; } = 0.6f;

    /// <summary>How far below its place it starts, in reference units.</summary>
    public float Rise { get; set; } = 24f;

    protected override void OnFirstFrame()
    {
        var rect = Owner.GetComponent<UiRect>();
        if (rect is null || !FadeFromClear())
        {
            return;
        }

        var place = rect.Position;
        rect.Position = place with { Y = place.Y - Rise };
        Host.Tweens.To(() => rect.Position, p => rect.Position = p, place, Duration)
            .SetDelay(Delay).SetEase(Ease.OutCubic).LinkTo(Owner);
    }

    private bool FadeFromClear()
    {
        if (Owner.GetComponent<UiGroup>() is { } group)
        {
            var alpha = group.Alpha;
            group.Alpha = 0f;
            Host.Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, Duration).SetDelay(Delay).LinkTo(Owner);
            return true;
        }

        if (Owner.GetComponent<UiVisual>() is { } visual)
        {
            var target = visual.Color;
            visual.Color = target.WithAlpha(0f);
            Host.Tweens.To(() => visual.Color, c => visual.Color = c, target, Duration).SetDelay(Delay).LinkTo(Owner);
            return true;
        }

        return false;
    }
}
