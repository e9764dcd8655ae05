/*
 * Checks the playback clock of AnimationController against a host stepped by hand with 0.1 s
 * frames. Make builds an animator with one looping and one single-play state, and the tests read
 * its normalized time, its finished flag and its end event after a known number of steps.
 */
using Morrowfenwick.Engine.Animation;

namespace Morrowfenwick.Engine.Tests.Animation;

public sealed class AnimationControllerTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheFirstStatePlaysAndNormalizedTimeFollowsGameTime()
    {
        var animator = Make();
        _host.RunFrames(5, 0.1f);
        Assert.True(animator.IsPlaying("idle"));
        // Five steps make 0.5 s, which is two rounds of the 0.25 s loop; the value goes on
        // counting instead of wrapping at 1.
        Assert.Equal(2f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void AOneShotStateStopsAtOneAndReportsItsEndOnce()
    {
        var animator = Make();
        var finished = new List<string>();
        animator.StateFinished += s => finished.Add(s.Name);
        _host.Step(0.1f);
        animator.Play("attack");
        _host.RunFrames(3, 0.1f);
        // 0.3 s of a 0.4 s state is 0.75. The five further steps overshoot the end, so time must
        // hold at exactly 1 and the event must not repeat.
        Assert.Equal(0.75f, animator.NormalizedTime, 3);
        Assert.False(animator.IsFinished);
        _host.RunFrames(5, 0.1f);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.True(animator.IsFinished);
        Assert.Equal(["attack"], finished);
    }

    [Fact]
    public void PlayingAnUnknownStateNamesIt()
    {
        var animator = Make();
        var error = Assert.Throws<ArgumentException>(() => animator.Play("fly"));
        Assert.Contains("'fly'", error.Message, StringComparison.Ordinal);
    }

    private AnimationController Make()
    {
        var animator = _host.Scene.Create("Role").AddComponent<AnimationController>();
        // Order matters: the first entry is what plays without a call to Play.
        animator.States = [new AnimationState("idle", 0.25f, Loop: true), new AnimationState("attack", 0.4f)];
        return animator;
    }
}
