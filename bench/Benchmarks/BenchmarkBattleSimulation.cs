using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A whole dungeon of three waves played headless with the stand-in view, from the entry into the dungeon to the end
/// of its script, with fixed 1/60 s frames; the anchor steps the same number of frames of the same client without a
/// battle. The goal is an hour of game time in under a second: at least 3,600 game seconds per second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class BenchmarkBattleSimulation
{
    private const float Frame = 1f / 60f;

    private BattleBench _client = null!;
    private long _frames;

    [GlobalSetup]
    public void Setup()
    {
        _client = BattleBench.Client;
        _frames = BattleBench.Outcome.Frames;
    }

    [Benchmark(Baseline = true)]
    public void SameFramesWithoutABattle()
    {
        for (var i = 0L; i < _frames; i++)
        {
            _client.Host.Step(Frame);
        }
    }

    [Benchmark]
    public double DungeonOfThreeWaves() => _client.PlayDungeon().GameSeconds;

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new GameSecondsColumn());
    }
}
