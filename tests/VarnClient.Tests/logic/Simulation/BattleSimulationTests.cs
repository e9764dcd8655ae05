/*
 * Runs the shipped maps and dungeons to their end without a real view and checks the outcome that
 * Run returns. A test starts a script with BeginMap or EnterDungeon, and Run then advances frames
 * until the script finishes, nothing happens for too long or the time limit is reached. Other
 * tests cover repeatability by seed and an unknown dungeon.
 */
using VarnClient.Logic.Simulation;

namespace VarnClient.Tests.Logic.Simulation;

public sealed class BattleSimulationTests
{
    [Fact]
    public void TheShippedMapScriptRunsToItsEndThroughTheDungeonItEnters()
    {
        using var scene = new LogicScene(seed: 3);
        scene.Simulation.BeginMap(1001);

        var outcome = scene.Simulation.Run();

        Assert.Equal(SimulationResult.Finished, outcome.Result);
        Assert.Equal("map 1001, then dungeon 101 of chapter 1", outcome.Script);
        // Four battle points (the last with two waves of two) and the mill's three waves.
        Assert.Equal(5, outcome.Battles);
        // The map's battle points give 2 + 3 + 3 + 4 = 12 and the dungeon's waves 2 + 3 + 3 = 8,
        // so 20 in all. The 8 matches the row for dungeon 101 below.
        Assert.Equal(2 + 3 + 3 + 4 + 2 + 3 + 3, outcome.EnemyDeaths);
        Assert.Equal("EnterScene", scene.View.Events[^2].Name);
    }

    [Theory]
    [InlineData(101u, 8)]
    [InlineData(102u, 9)]
    [InlineData(103u, 9)]
    public void EveryShippedDungeonRunsToItsEndWithEveryWaveBeaten(uint dungeon, int enemies)
    {
        using var scene = new LogicScene();
        Assert.True(scene.Simulation.EnterDungeon(dungeon));

        var outcome = scene.Simulation.Run();

        Assert.Equal(SimulationResult.Finished, outcome.Result);
        Assert.Equal(enemies, outcome.EnemyDeaths);
        // All waves of a dungeon belong to one battle, so the count stays at 1 however many
        // enemies fall.
        Assert.Equal(1, outcome.Battles);
    }

    [Theory]
    [InlineData(1101u, 101u)]
    [InlineData(1102u, 102u)]
    [InlineData(1103u, 103u)]
    public void EveryDungeonOfTheChapterCanBeEnteredThroughItsEntranceMap(uint map, uint dungeon)
    {
        using var scene = new LogicScene();
        scene.Simulation.BeginMap(map);

        var outcome = scene.Simulation.Run();

        Assert.Equal(SimulationResult.Finished, outcome.Result);
        Assert.Equal($"map {map}, then dungeon {dungeon} of chapter 1", outcome.Script);
    }

    [Fact]
    public void TheSameSeedGivesTheSameTraceTwiceInOneProcess()
    {
        var first = Trace(seed: 11);
        var second = Trace(seed: 11);
        // A different seed must change the trace; otherwise the equality above would hold even if
        // the seed were ignored.
        var other = Trace(seed: 12);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void AViewThatNeverAnswersLeavesTheScriptStalled()
    {
        using var scene = new LogicScene();
        // The script waits for replies from the view, so without them it stops advancing and only
        // the quiet limit can end the run.
        scene.View.AnswersAutomatically = false;
        scene.Simulation.BeginMap(1001);

        var outcome = scene.Simulation.Run(new SimulationLimits { QuietSeconds = 10 });

        Assert.Equal(SimulationResult.Stalled, outcome.Result);
        // The quiet time counts from the view's last activity, not from the start, and is checked
        // once per frame, hence one frame of slack.
        Assert.InRange(outcome.GameSeconds - scene.View.LastActivity, 10, 10 + LogicScene.Frame);
        Assert.Equal("nothing happened for 10 s of game time", outcome.Reason);
    }

    [Fact]
    public void TheGameTimeLimitEndsARunningScript()
    {
        using var scene = new LogicScene();
        scene.Simulation.BeginMap(1001);

        var outcome = scene.Simulation.Run(new SimulationLimits { MaxSeconds = 20, FrameSeconds = 0.05f });

        Assert.Equal(SimulationResult.TimedOut, outcome.Result);
        // 20 seconds at 0.05 seconds a frame make exactly 400 frames.
        Assert.Equal(400, outcome.Frames);
        Assert.StartsWith("outcome: timed out after 20.000 s of game time in 400 frames: map 1001 was still running", outcome.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ADungeonNoChapterHasIsRefused()
    {
        using var expected = Morrowfenwick.TestSupport.ExpectedLog.Error("no chapter of the design data has the dungeon 999");
        using var scene = new LogicScene();

        // Refusal is a false result plus one logged error, not an exception.
        Assert.False(scene.Simulation.EnterDungeon(999));
    }

    /// <summary>The trace and the logic's log of the shipped map and its dungeon.</summary>
    private static List<string> Trace(int seed)
    {
        using var scene = new LogicScene(seed);
        scene.Simulation.BeginMap(1001);
        scene.Simulation.Run();
        // Joins the view's events and the log messages into one list, so a difference in either
        // makes two traces unequal.
        return [.. scene.View.Events.Select(e => e.ToString()), .. scene.Log.Select(l => l.Entry.Message)];
    }
}
