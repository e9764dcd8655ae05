using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Logic.Simulation;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// A running client on the headless host over the shipped design data, for the battle benchmarks: one per process,
/// with the log switched off as a release build runs it.
/// </summary>
public sealed class BattleBench
{
    /// <summary>The dungeon of three waves that the simulation benchmark plays.</summary>
    public const uint Dungeon = 101;

    public const int Seed = 1;

    private static readonly Lazy<BattleBench> Shared = new(static () => new BattleBench());
    private static readonly Lazy<SimulationOutcome> DungeonOutcome = new(static () => Client.PlayDungeon());

    private readonly BenchClient _client;

    private BattleBench()
    {
        Log.Enabled = false;
        _client = new BenchClient(writableFolder: Directory.CreateTempSubdirectory("bench-battle-").FullName);
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "datas"), Util.DataPath + "datas");
        Config = new ConfigManager(new ResourceManager());
        Config.Initialize();
    }

    /// <summary>The client of this process.</summary>
    public static BattleBench Client => Shared.Value;

    /// <summary>How the benchmark's dungeon ends, played once in this process.</summary>
    public static SimulationOutcome Outcome => DungeonOutcome.Value;

    public EngineHost Host => _client.Host;

    public ConfigManager Config { get; }

    /// <summary>Plays the benchmark's dungeon to its end with a fresh logic layer and view.</summary>
    public SimulationOutcome PlayDungeon()
    {
        using var simulation = new BattleSimulation(Host, Config, Seed);
        simulation.EnterDungeon(Dungeon);
        return simulation.Run();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
