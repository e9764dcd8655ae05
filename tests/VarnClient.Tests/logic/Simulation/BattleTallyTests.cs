/*
 * Checks that a BattleTally counts battles, attacks and enemy deaths just as the run's outcome
 * does, and that it stops counting once disposed.
 */
using VarnClient.Logic.Simulation;

namespace VarnClient.Tests.Logic.Simulation;

public sealed class BattleTallyTests
{
    [Fact]
    public void BesideAnyViewItCountsWhatTheHeadlessViewCountsForAWholeMap()
    {
        using var scene = new LogicScene(seed: 3);
        // The tally is not handed the scene, and it exists before the map begins so that it misses
        // no event.
        using var tally = new BattleTally();
        scene.Simulation.BeginMap(1001);

        var outcome = scene.Simulation.Run();

        Assert.Equal(SimulationResult.Finished, outcome.Result);
        Assert.Equal((outcome.Battles, outcome.Attacks, outcome.EnemyDeaths), (tally.Battles, tally.Attacks, tally.EnemyDeaths));
    }

    [Fact]
    public void OnceDisposedItHearsNothingMore()
    {
        using var scene = new LogicScene();
        var tally = new BattleTally();
        tally.Dispose();
        // A second Dispose must be harmless.
        tally.Dispose();

        scene.Simulation.EnterDungeon(101);
        scene.Simulation.Run();

        Assert.Equal((0, 0, 0), (tally.Battles, tally.Attacks, tally.EnemyDeaths));
    }
}
