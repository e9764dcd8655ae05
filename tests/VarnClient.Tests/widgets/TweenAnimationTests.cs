/*
 * Runs TweenAnimation on a parent element with one child and checks when tweens come into being,
 * where stopping leaves the elements and how a looped size tween ends. Marker builds the pair with
 * a linear one-second tween. Each test then sets its remaining fields, starts play where it needs
 * to, steps the scene and reads the rectangles.
 */
using System.Numerics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tweening;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.Tests.Widgets;

public sealed class TweenAnimationTests : IDisposable
{
    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void NothingRunsUntilPlayIsAskedFor()
    {
        var (animation, rect, _) = Marker(TweenType.AnchPos);

        _scene.Step(30);

        Assert.Equal(Vector2.Zero, rect.Position);
        Assert.Empty(animation.tweeners);
    }

    [Fact]
    public void PlayingTheSubtreeTweensEachElementOnceAndStoppingKillsThemWhereTheyAre()
    {
        var (animation, rect, child) = Marker(TweenType.AnchPos);
        // With this set the child is tweened along with the parent, which accounts for the two
        // tweeners counted below.
        animation.Children = true;
        animation.endValue = new Vector2(0f, 10f);

        animation.SetPlay(true);
        _scene.Step(25);
        var started = animation.tweeners.Count;
        animation.SetPlay(false);
        var stoppedAt = rect.Position;
        // These extra steps would move the elements away from stoppedAt if a tween had survived
        // the stop.
        _scene.Step(10);

        Assert.Equal(2, started);
        Assert.Equal(stoppedAt, rect.Position);
        Assert.Equal(rect.Position, child.Position);
        // A linear move to 10 over one second stands near 5 after these 25 steps, and the range
        // leaves room for a few frames.
        Assert.InRange(stoppedAt.Y, 4.5f, 5.5f);
        Assert.Equal(0, _scene.Host.Tweens.Count);
    }

    [Fact]
    public void ASizeTweenWithAMultipleEndsAtThatMultipleOfTheSizeAndComesBackInYoyo()
    {
        var (animation, rect, _) = Marker(TweenType.SizeDelta);
        animation.endSizeMultiple = 1.5f;
        // Two loops make one trip out and one back: 20×10 grows by 1.5 to 30×15 at step 50, then
        // returns to 20×10 within the next 55 steps.
        animation.loops = 2;

        animation.SetPlay(true);
        _scene.Step(50);
        var there = rect.Size;
        _scene.Step(55);

        Assert.Equal(30f, there.X, 3);
        Assert.Equal(15f, there.Y, 3);
        Assert.Equal(new Vector2(20f, 10f), rect.Size);
        Assert.Empty(animation.tweeners);
    }

    /// <summary>An element of 20×10 with a child element, tweened linearly over a second.</summary>
    private (TweenAnimation Animation, UiRect Rect, UiRect Child) Marker(TweenType type)
    {
        var node = _scene.Host.Scene.Create("Marker");
        var rect = node.AddComponent<UiRect>();
        rect.Size = new Vector2(20f, 10f);
        var child = _scene.Host.Scene.Create("Glow", node).AddComponent<UiRect>();
        var animation = node.AddComponent<TweenAnimation>();
        animation.tweenType = type;
        animation.duration = 1f;
        animation.ease = Ease.Linear;
        return (animation, rect, child);
    }
}
