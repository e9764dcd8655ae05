/*
 * Tests which instance Ins returns when the scene holds none, one or two, and when the instance it
 * returned earlier has been destroyed. SingleProbe adds nothing of its own, so the behaviour seen
 * comes from MonoSingleton. Tests that check log entries open their capture after the scene has
 * started, which keeps start-up messages out of the exact counts.
 */
using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Tests;

public sealed class MonoSingletonTests
{
    [Fact]
    public void WithNoneInTheSceneItMakesOneOnAnObjectNamedAfterItsClassThatSurvivesSceneLoads()
    {
        using var scene = ClientScene.Started();
        using var log = new LogCapture();

        var single = SingleProbe.Ins();

        Assert.Equal(nameof(SingleProbe), single.Owner.Name);
        Assert.True(single.Owner.KeepAlive);
        Assert.Same(single, SingleProbe.Ins());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void OneInTheSceneIsReportedOnceAndReturned()
    {
        using var scene = ClientScene.Started();
        var placed = scene.Host.Scene.Create("Ads").AddComponent<SingleProbe>();
        using var log = new LogCapture();

        Assert.Same(placed, SingleProbe.Ins());
        // The second call returns the remembered instance without reporting it again, hence one
        // log entry for two calls.
        Assert.Same(placed, SingleProbe.Ins());

        var entry = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Info, "Already exist: Ads"), (entry.Level, entry.Message));
    }

    [Fact]
    public void TwoInTheSceneAreAnErrorAndTheFirstIsUsed()
    {
        using var scene = ClientScene.Started();
        var first = scene.Host.Scene.Create("First").AddComponent<SingleProbe>();
        scene.Host.Scene.Create("Second").AddComponent<SingleProbe>();
        using var log = new LogCapture();
        using var twoOfThem = ExpectedLog.Error("More than 1!");

        // A duplicate is logged as an error but does not throw; the component created first is
        // returned.
        Assert.Same(first, SingleProbe.Ins());

        var entry = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Error, "More than 1!"), (entry.Level, entry.Message));
    }

    [Fact]
    public void ADestroyedInstanceIsReplaced()
    {
        using var scene = ClientScene.Started();
        var first = SingleProbe.Ins();

        first.Owner.Destroy();
        scene.Step();

        // A destroyed component must not be handed out again, so Ins makes a new one.
        var second = SingleProbe.Ins();
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    private sealed class SingleProbe : MonoSingleton<SingleProbe>
    {
    }
}
