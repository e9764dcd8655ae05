using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Tweening;

/// <summary>Tweens of UI placement, colour and alpha, linked to the element's object so they end with it.</summary>
public static class UiTweenExtensions
{
    /// <summary>Moves the rectangle's pivot to <paramref name="to"/> (reference units from its anchor).</summary>
    public static Tween MoveTo(this UiRect rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Runner(rect).To(() => rect.Position, p => rect.Position = p, to, duration).LinkTo(rect.Owner);
    }

    public static Tween SizeTo(this UiRect rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Runner(rect).To(() => rect.Size, s => rect.Size = s, to, duration).LinkTo(rect.Owner);
    }

    public static Tween ColorTo(this UiVisual visual, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(visual);
        return Runner(visual).To(() => visual.Color, c => visual.Color = c, to, duration).LinkTo(visual.Owner);
    }

    /// <summary>Tweens the alpha of the visual's colour alone.</summary>
    public static Tween FadeTo(this UiVisual visual, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(visual);
        return Runner(visual).To(() => visual.Color.A, a => visual.Color = visual.Color.WithAlpha(a), alpha, duration).LinkTo(visual.Owner);
    }

    /// <summary>Tweens the group's alpha, which fades everything drawn below it.</summary>
    public static Tween FadeTo(this UiGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Runner(group).To(() => group.Alpha, a => group.Alpha = a, alpha, duration).LinkTo(group.Owner);
    }

    private static TweenRunner Runner(Component component) => component.Owner.Graph.Host.Tweens;
}
