using System.Globalization;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Raylib;
using VarnClient.Logic.Event;
using VarnClient.Logic.Manager;
using VarnClient.Logic.Simulation;
using VarnClient.Utility;

namespace Morrowfenwick.Game;

/// <summary>
/// Plays one scene-event script in the game's window with the battle's real presentation: the game starts from its
/// packaged content into the battle level, the battle view manager plays what the logic announces on the role views,
/// bullets and effects, the scripts show the background, the head-up displays and the damage numbers, and the frames
/// run in real time until the script ends, the frame count is reached or the window closes.
/// </summary>
public sealed class WindowedSimulation
{
    private readonly SimulateOptions _options;
    private readonly TextWriter _output;

    public WindowedSimulation(SimulateOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
    }

    public int Run()
    {
        if (!GameRunner.HasDisplay())
        {
            Console.Error.WriteLine("There is no display to open the window on. Run it under `xvfb-run -a`, or leave out --window.");
            return 1;
        }

        var dataDir = Directory.CreateTempSubdirectory("morrowfenwick-watch-").FullName;
        try
        {
            var platform = new RaylibPlatform();
            using var stage = BattleStage.Start(platform, dataDir);
            var outcome = Play(stage);
            if (_options.ScreenshotPath is { } screenshot)
            {
                platform.SaveScreenshot(Path.GetFullPath(screenshot));
                Log.Info($"The last frame is saved as '{screenshot}'.");
            }

            _output.WriteLine(outcome);
            return outcome.Result is SimulationResult.Finished or SimulationResult.Stopped ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private SimulationOutcome Play(BattleStage stage)
    {
        var host = stage.Host;
        var logic = BaseBehaviour.battleViewMgr?.logicMgr
            ?? throw new InvalidOperationException("The battle view manager has not made the battle logic.");
        var events = logic.logic.eventMgr ?? throw new InvalidOperationException("The battle logic holds no event manager.");
        using var tally = new BattleTally();
        var what = _options.Map is { } map ? Invariant($"map {map}") : Invariant($"dungeon {_options.Dungeon}");
        _output.WriteLine($"simulate {what} in the window");
        if (!Begin(logic.logic.battleLogicMgr!, events))
        {
            return new SimulationOutcome(SimulationResult.Failed, what, 0, 0, 0, 0, 0, "no chapter of the design data has the dungeon");
        }

        var start = host.Time.Time;
        var frames = 0L;
        var result = SimulationResult.Stopped;
        while (true)
        {
            if (events.State == SceneScriptState.Finished)
            {
                result = SimulationResult.Finished;
                break;
            }

            if (events.State == SceneScriptState.Failed)
            {
                result = SimulationResult.Failed;
                break;
            }

            if (host.QuitRequested || frames >= _options.Frames)
            {
                break;
            }

            if (host.Time.Time - start >= _options.MaxSeconds)
            {
                result = SimulationResult.TimedOut;
                break;
            }

            host.Step(_options.FixedDelta ?? host.Platform.MeasureFrameSeconds());
            frames++;
        }

        var script = events.ScriptName is { } name && name != what && !name.StartsWith(what + " ", StringComparison.Ordinal)
            ? what + ", then " + name
            : events.ScriptName ?? what;
        return new SimulationOutcome(
            result, script, host.Time.Time - start, frames, tally.Battles, tally.Attacks, tally.EnemyDeaths,
            result == SimulationResult.Failed ? events.FailureReason : null);
    }

    /// <summary>
    /// A map begins as the scripts begin it: they show the map ("EnterScene") and then start its script; a dungeon
    /// is entered as a map's last step enters it.
    /// </summary>
    private bool Begin(BattleLogicManager battles, EventManager events)
    {
        if (_options.Map is { } mapid)
        {
            BaseBehaviour.luaMgr?.CallFunction("Main.EnterScene", mapid, new Action(() => LuaHelper.InitBeginPlay(mapid)));
            return true;
        }

        var dungeonid = _options.Dungeon!.Value;
        var chapter = BaseBehaviour.configMgr.GetChapterList().Values.FirstOrDefault(c => c.dungeonDatas.ContainsKey(dungeonid));
        if (chapter is null)
        {
            Log.Error(Invariant($"Simulate: no chapter of the design data has the dungeon {dungeonid}."));
            return false;
        }

        battles.EnterDungeon(chapter.id, dungeonid, null, events.OnEvDungeonEventOK);
        return true;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
