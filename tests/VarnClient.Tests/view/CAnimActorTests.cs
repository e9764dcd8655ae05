/*
 * Checks when a sprite animation completes, stops and changes, by stepping a client scene with
 * chosen frame times. Actor builds a node with a renderer and an actor playing one clip, whose
 * sprites are numbered from 0 ("spark_0" to "spark_9" for ten frames). Tests then set loop,
 * reverse or loopDelay on the running actor before the first step and read the sprite shown.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using VarnClient.Component;
using VarnClient.Tests.Widgets;

namespace VarnClient.Tests.View;

public sealed class CAnimActorTests : IDisposable
{
    /// <summary>A tenth of a frame at 29 frames a second, so frame positions step in tenths.</summary>
    private const float Tick = 1f / 290f;

    private readonly ClientScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// From the first of ten frames to the last there are nine steps, so a loop takes 9/29 s, about
    /// 0.31 s, and about 0.81 s with a delay of 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 9f / 29f)]
    [InlineData(0.5f, (9f / 29f) + 0.5f)]
    public void ALoopingAnimationOfTenFramesCompletesEachTimeItPassesTheLastFrame(float loopDelay, float interval)
    {
        var (actor, _) = Actor("spark", frames: 10);
        actor.loopDelay = loopDelay;
        var completions = new List<double>();
        actor.EventAnimationComplete += (who, name) =>
        {
            Assert.Same(actor, who);
            Assert.Equal("spark", name);
            completions.Add(_scene.Host.Time.Time);
        };

        // A thousand ticks are about 3.4 s, enough for three completions even with the delay
        // (about 0.28, 1.09 and 1.90 s).
        _scene.Host.RunFrames(1000, Tick);

        Assert.True(completions.Count >= 3);
        // The first completion comes one frame sooner than a full interval and without the delay.
        // The tolerance of 0.01 s is under a third of a frame, so being one frame off fails.
        Assert.Equal(8f / 29f, completions[0], 0.01);
        foreach (var (earlier, later) in completions.Zip(completions.Skip(1)))
        {
            Assert.Equal(interval, later - earlier, 0.01);
        }
    }

    [Fact]
    public void AnAnimationThatDoesNotLoopStopsOnItsLastSpriteAndNeverCompletes()
    {
        var (actor, renderer) = Actor("burst", frames: 4);
        actor.loop = false;
        var completions = 0;
        actor.EventAnimationComplete += (_, _) => completions++;

        // Two seconds are many times the length of four frames, so a loop would have completed by
        // now.
        _scene.Host.RunFrames(60, 1f / 30f);

        Assert.Equal("burst_3", renderer.Sprite!.Name);
        Assert.Equal(0, completions);
        Assert.False(actor.JustFinished);
    }

    /// <summary>
    /// The argument counts from 1 while sprites and CurrentFrame count from 0: 4 shows "spark_3".
    /// Out of range, 0 becomes the first frame and 100 the tenth.
    /// </summary>
    [Theory]
    [InlineData(0, "spark_0")]
    [InlineData(1, "spark_0")]
    [InlineData(4, "spark_3")]
    [InlineData(100, "spark_9")]
    public void GoingToAFrameCountsFromOneAndKeepsWithinTheAnimation(int frame, string shown)
    {
        var (actor, renderer) = Actor("spark", frames: 10);
        _scene.Step();

        actor.GotoAndStop(frame);
        _scene.Step(5);

        Assert.Equal(shown, renderer.Sprite!.Name);
        Assert.False(actor.IsPlaying);
        // Only the last character is parsed, so expected sprites must have a single-digit index.
        Assert.Equal(int.Parse(shown[^1..], System.Globalization.CultureInfo.InvariantCulture), actor.CurrentFrame);
    }

    [Fact]
    public void BackwardsItCompletesWhenItPassesTheFirstFrameAndShowsTheLast()
    {
        var (actor, renderer) = Actor("spark", frames: 10);
        actor.reverse = true;
        var completed = false;
        actor.EventAnimationComplete += (_, _) => completed = true;

        // Stepping ends in the frame that completes, so the sprite and JustFinished are read
        // before another frame can change them.
        _scene.Host.RunUntil(() => completed, 1000, Tick);

        Assert.True(completed);
        Assert.Equal("spark_9", renderer.Sprite!.Name);
        Assert.True(actor.JustFinished);
    }

    [Fact]
    public void AnUnknownAnimationIsAWarningAndTheCurrentOneStays()
    {
        var (actor, _) = Actor("spark", frames: 10);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            actor.SwitchAnimation("slash");
            actor.AnimationName = "spark";
        }
        finally
        {
            // The sink is registered globally and would go on collecting the entries of later
            // tests if it stayed.
            Log.RemoveSink(log);
        }

        Assert.Equal("spark", actor.AnimationName);
        Assert.Equal(10, actor.TotalFrames);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Can't find animation \"slash\".");
    }

    private (CAnimActor Actor, SpriteRenderer Renderer) Actor(string name, int frames)
    {
        var node = _scene.Host.Scene.Create("Effect");
        // The node is inactive while it is assembled, so the actor becomes active only once its
        // clip and initial animation are set.
        node.SetActive(false);
        var renderer = node.AddComponent<SpriteRenderer>();
        var actor = node.AddComponent<CAnimActor>();
        actor.Clips = [Art.Clip(name, frames)];
        actor.initialAnimation = name;
        node.SetActive(true);
        return (actor, renderer);
    }
}
