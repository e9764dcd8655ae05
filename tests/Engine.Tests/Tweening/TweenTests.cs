/*
 * Checks easing curves and the life of a tween: start, delay, loops, completion, kill, reuse and
 * the end of its owner. Each test starts tweens through the host's Tweens or through
 * extension-style calls on objects and UI parts, then advances the host by fixed frames and
 * compares the value the setter received. Time moves only when a test steps the host, so the
 * results don't depend on the real clock. Most expected values are the elapsed share of the
 * duration put through the ease.
 */
using System.Numerics;
using Morrowfenwick.Engine.Tweening;

namespace Morrowfenwick.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// A tenth of a second per frame lets frame counts be read as time: 5 frames are half of a
    /// one-second tween.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Points that can be worked out by hand: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and InExpo at
    /// 0.5 is 2^(5 - 10) = 0.03125. The back curves leave the range 0 to 1 on purpose, so results
    /// must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void EasingCurvesHitKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        // Walking the enum's values means that a newly added ease is checked here without a change
        // to the test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndCompletionRunsOnce()
    {
        var value = 0f;
        var completions = 0;
        // No ease is set, so the default shapes the value: OutQuad at half time is 1 - 0.5² =
        // 0.75, giving 7.5 of 10.
        var tween = _host.Tweens.To(() => value, v => value = v, 10f, 1f).OnComplete(() => completions++);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        _host.RunFrames(5, Frame);
        Assert.Equal(7.5f, value, 4);
        // Five of these frames finish the tween and the other five run past its end, which would
        // expose a callback that runs again.
        _host.RunFrames(10, Frame);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void DelayReadsTheStartValueWhenTheTweenBegins()
    {
        var value = 0f;
        _host.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // After 0.4 s the 0.5 s delay is still running, so the tween has not yet read its start
        // value and the 5 set next becomes that start.
        _host.RunFrames(4, Frame);
        value = 5f;
        Assert.Equal(5f, value);
        _host.RunFrames(6, Frame);
        // At 1.0 s the tween is 0.5 s in, halfway from 5 to 10. A start read at creation would
        // have given 5.
        Assert.Equal(7.5f, value, 3);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBackAndEndWhereTheLastPassEnds()
    {
        var samples = new List<float>();
        var value = 0f;
        _host.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopMode.Yoyo);
        for (var i = 0; i < 12; i++)
        {
            _host.Step(Frame);
            // Rounding removes the float error of summed frame times, so the samples can be
            // compared exactly.
            samples.Add(MathF.Round(value, 3));
        }

        // Each pass takes 5 frames in steps of 0.2. The second runs backwards, so the tween
        // completes at 0, and the last two samples show that it stays there.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f, 0f], samples);
    }

    [Fact]
    public void RestartLoopsJumpBackToTheStart()
    {
        var value = 0f;
        var completed = false;
        _host.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completed = true);
        // 0.7 s is one full pass of 0.5 s plus 0.2 s of the second, so the value is 0.2 / 0.5 =
        // 0.4.
        _host.RunFrames(7, Frame);
        Assert.Equal(0.4f, value, 3);
        _host.RunFrames(8, Frame);
        // All three passes are over after 1.5 s. Restart passes all run forwards, so the value
        // rests at the target and not at the start.
        Assert.Equal(1f, value);
        Assert.True(completed);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var value = 0f;
        // A loop count of -1 means no end. The 100 frames cover 10 s, or 50 passes of 0.2 s.
        var tween = _host.Tweens.To(() => value, v => value = v, 1f, 0.2f).SetLoops(-1, LoopMode.Yoyo);
        _host.RunFrames(100, Frame);
        Assert.True(tween.IsActive);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void KillStopsWithOrWithoutCompleting(bool complete, float expected, int expectedCompletions)
    {
        var value = 0f;
        var completions = 0;
        var tween = _host.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        _host.RunFrames(5, Frame);
        // Without completing, the value stays at 0.5 and the callback is skipped; with it, the
        // value jumps to 1 and the callback runs once. The frames after it show that a killed
        // tween writes nothing more.
        tween.Kill(complete);
        _host.RunFrames(10, Frame);
        Assert.Equal(expected, value, 3);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AKilledTweenLetsGoOfItsCallback()
    {
        var value = 0f;
        var callback = new WeakReference(null);
        // The tween is started in a separate method that is not inlined, so no local or temporary
        // of this test keeps the callback alive during the collection.
        var tween = Start(() => value, v => value = v, callback);
        _host.Step(Frame);

        tween.Kill();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(callback.IsAlive);
    }

    [Fact]
    public void UiTweensMoveFadeAndColourTheirElementAndEndWithIt()
    {
        var node = _host.Scene.Create("Panel");
        var rect = node.AddComponent<Morrowfenwick.Engine.Ui.UiRect>();
        var image = node.AddComponent<Morrowfenwick.Engine.Ui.UiImage>();
        var group = node.AddComponent<Morrowfenwick.Engine.Ui.UiGroup>();
        var done = 0;
        rect.MoveTo(new Vector2(0f, -100f), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        image.ColorTo(Morrowfenwick.Engine.Rendering.Color.Red, 1f).SetEase(Ease.Linear);
        group.FadeTo(0f, 1f).SetEase(Ease.Linear);
        // This fade lasts 2 s, so it is the one still running when the panel is destroyed after 1
        // s; the others have completed by then.
        var fade = image.FadeTo(0.5f, 2f).SetEase(Ease.Linear);

        _host.RunFrames(5, Frame);
        Assert.Equal(-50f, rect.Position.Y, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.5f, image.Color.G, 3);
        _host.RunFrames(5, Frame);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(0f, -100f), rect.Position);

        node.Destroy();
        _host.Step(Frame);
        _host.Step(Frame);
        Assert.False(fade.IsActive);
        Assert.Equal(0, _host.Tweens.Count);
    }

    /// <summary>Starts a tween whose callback only the tween holds, so the test can tell when it is let go.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private Tween Start(Func<float> read, Action<float> write, WeakReference callback)
    {
        // Capturing the parameter gives a new delegate on each call. A lambda that captures
        // nothing is cached in a static field and would never be collected.
        Action onComplete = () => write(-1f);
        callback.Target = onComplete;
        return _host.Tweens.To(read, write, 1f, 1f).OnComplete(onComplete);
    }

    [Fact]
    public void FinishedTweensAreRecycled()
    {
        var value = 0f;
        var first = _host.Tweens.To(() => value, v => value = v, 1f, 0.1f);
        _host.Step(Frame);
        Assert.True(first.IsComplete);
        var second = _host.Tweens.To(() => value, v => value = v, 2f, 0.1f);
        // A finished tween object is handed out again, so a reference kept after completion may
        // come to stand for a different tween. Its state must be reset on reuse.
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.Equal(Ease.OutQuad, second.Ease);
    }

    [Fact]
    public void ObjectTweensEndWithTheirObject()
    {
        var node = _host.Scene.Create("Mover");
        var tween = node.MoveTo(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        _host.RunFrames(5, Frame);
        Assert.Equal(5f, node.Position.X, 3);
        node.Destroy();
        _host.RunFrames(2, Frame);
        Assert.False(tween.IsActive);
        // Ending with the object counts as a stop, not as a completion, so both flags are false.
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void IgnoringTheTimeScaleRunsDuringAPause()
    {
        var value = 0f;
        // At a time scale of 0 scaled time stands still, so only unscaled time can carry the tween
        // through its 0.5 s.
        _host.Time.TimeScale = 0f;
        _host.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        _host.RunFrames(5, Frame);
        Assert.Equal(1f, value);
    }
}
