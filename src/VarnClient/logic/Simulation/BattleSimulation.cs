using System.Globalization;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using VarnClient.Component;
using VarnClient.Define;
using VarnClient.Logic.Event;
using VarnClient.Logic.Manager;

namespace VarnClient.Logic.Simulation;

/// <summary>
/// A battle logic layer with a stand-in view, in a running client on an engine host: it plays a map's or a
/// dungeon's scene-event script, steps frames with a fixed time as fast as the machine allows, and tells how the
/// script ended. The same seed, design data and timings give the same trace.
/// </summary>
public sealed class BattleSimulation : IDisposable
{
    /// <summary>The half width of a camera of size 5 on a 1280 × 720 screen, which the battle view manager would pass.</summary>
    public const float ViewportMargin = 5f * 1280f / 720f;

    private readonly SceneObject _driverObject;
    private string _script = "nothing";
    private bool _disposed;

    /// <summary>Builds the layer and the view on <paramref name="host"/>, whose client is running (its entry component runs the routines).</summary>
    /// <exception cref="InvalidOperationException">No entry component runs on the host.</exception>
    public BattleSimulation(EngineHost host, ConfigManager config, int seed, BattleViewTimings? timings = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(config);
        if (ManagementCenter.main is null)
        {
            throw new InvalidOperationException(
                "A battle simulation runs in a running client: add the entry component Main to an object tagged \"GameManager\" first.");
        }

        Host = host;
        Seed = seed;

        // The start-up turns the timer service on; a simulation may run before it has.
        var timers = CTimer.Create();
        if (!timers.isOnUpdate)
        {
            timers.Initialize();
        }

        View = new HeadlessBattleView(() => host.Time.Time, timings);
        _driverObject = host.Scene.Create(nameof(BattleSimulation));
        _driverObject.AddComponent<HeadlessBattleViewDriver>().View = View;
        Logic = new LogicManager([ViewportMargin], seed, config);
        Logic.Initialize();
    }

    public EngineHost Host { get; }

    public int Seed { get; }

    public LogicManager Logic { get; }

    public HeadlessBattleView View { get; }

    /// <summary>The scene-event scripts of the layer.</summary>
    public EventManager Events => Logic.logic.eventMgr!;

    /// <summary>Starts the map's script as the game scripts do, with "BeginPlay".</summary>
    public void BeginMap(uint mapid)
    {
        _script = Invariant($"map {mapid}");
        View.Note(EventNames.EvBeginPlay, _script);
        Messenger.Broadcast(EventNames.EvBeginPlay, mapid);
    }

    /// <summary>Enters the dungeon as a map's script does at its end; its chapter is found in the design data.</summary>
    /// <returns>False, with a log line, when no chapter has the dungeon.</returns>
    public bool EnterDungeon(uint dungeonid)
    {
        _script = Invariant($"dungeon {dungeonid}");
        var chapter = Logic.logic.configMgr.GetChapterList().Values.FirstOrDefault(c => c.dungeonDatas.ContainsKey(dungeonid));
        if (chapter is null)
        {
            Log.Error(Invariant($"Simulate: no chapter of the design data has the dungeon {dungeonid}."));
            return false;
        }

        View.Note("Simulate", Invariant($"enter dungeon {dungeonid} of chapter {chapter.id}"));
        Logic.logic.battleLogicMgr!.EnterDungeon(chapter.id, dungeonid, null, Events.OnEvDungeonEventOK);
        return true;
    }

    /// <summary>Steps frames until the script ends, fails, stalls or runs out of time.</summary>
    public SimulationOutcome Run(SimulationLimits? limits = null)
    {
        limits ??= new SimulationLimits();
        while (true)
        {
            var state = Events.State;
            if (state == SceneScriptState.Finished)
            {
                return Outcome(SimulationResult.Finished, null);
            }

            if (state == SceneScriptState.Failed)
            {
                return Outcome(SimulationResult.Failed, Events.FailureReason);
            }

            if (View.Time >= limits.MaxSeconds)
            {
                return Outcome(SimulationResult.TimedOut, null);
            }

            if (View.Time - View.LastActivity >= limits.QuietSeconds)
            {
                return Outcome(SimulationResult.Stalled, Invariant($"nothing happened for {limits.QuietSeconds:F0} s of game time"));
            }

            Host.Step(limits.FrameSeconds);
        }
    }

    /// <summary>Lets the layer, the view and the view's driver go.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Logic.OnDispose();
        View.Dispose();
        _driverObject.Destroy();
    }

    private SimulationOutcome Outcome(SimulationResult result, string? reason) => new(
        result, ScriptPlayed(), View.Time, View.Frames, View.Battles, View.Attacks, View.EnemyDeaths, reason);

    /// <summary>What was played: "map 1001", or "map 1001, then dungeon 101 of chapter 1" once the map has handed over.</summary>
    private string ScriptPlayed() => Events.ScriptName switch
    {
        null => _script,
        var name when name == _script || name.StartsWith(_script + " ", StringComparison.Ordinal) => name,
        var name => _script + ", then " + name,
    };

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
