using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Game;

/// <summary>Fades a UI element in after a delay and lets it drift up into place.</summary>
public sealed class FadeIn : Component
{
    public float Delay { get; set; }

    public float Duration { get; set; } = 0.6f;

    /// <summary>How far below its place it starts, in reference units.</summary>
    public float Rise { get; set; } = 24f;

    protected override void OnFirstFrame()
    {
        var visual = Owner.GetComponent<UiVisual>();
        var rect = Owner.GetComponent<UiRect>();
        if (visual is null || rect is null)
        {
            return;
        }

        var target = visual.Color;
        visual.Color = target.WithAlpha(0f);
        Host.Tweens.To(() => visual.Color, c => visual.Color = c, target, Duration).SetDelay(Delay).LinkTo(Owner);
        var place = rect.Position;
        rect.Position = place with { Y = place.Y - Rise };
        Host.Tweens.To(() => rect.Position, p => rect.Position = p, place, Duration)
            .SetDelay(Delay).SetEase(Ease.OutCubic).LinkTo(Owner);
    }
}
