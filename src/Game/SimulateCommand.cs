/*
 * Runs one battle script from start to exit code. Run hands over to WindowedSimulation when a
 * window is asked for; otherwise it checks the design data, makes a temporary folder and lets
 * Simulate do the work there. Simulate builds a headless host on that folder, copies the data in,
 * initializes the configuration, begins the map or dungeon and prints the trace after the run has
 * ended.
 */
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Platform;
using VarnClient.Logic.Simulation;
using VarnClient.Utility;

namespace Morrowfenwick.Game;

/// <summary>
/// Plays one scene-event script headless: the client starts on the headless platform with the design data laid
/// out in a fresh data folder, a battle simulation plays the script, and the trace and the outcome are printed.
/// </summary>
public sealed class SimulateCommand
{
    /// <summary>Where the design data lies beside the executable, as the content builder lays out the data folder.</summary>
    public const string PackagedData = "Packaged/Data";

    private readonly SimulateOptions _options;
    private readonly TextWriter _output;

    public SimulateCommand(SimulateOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
    }

    public int Run()
    {
        if (_options.Window)
        {
            return new WindowedSimulation(_options, _output).Run();
        }

        var source = Path.GetFullPath(_options.DataFolder ?? Path.Combine(AppContext.BaseDirectory, PackagedData));
        // One file stands for the whole data set: without Maps.xml the run stops here, before a
        // temporary folder is made.
        if (!File.Exists(Path.Combine(source, "datas", "Maps.xml")))
        {
            Console.Error.WriteLine($"There is no design data in '{source}' (datas/Maps.xml is missing): build the game, or pass --data DIR.");
            return 1;
        }

        var root = Directory.CreateTempSubdirectory("morrowfenwick-simulate-").FullName;
        try
        {
            return Simulate(source, root);
        }
        finally
        {
            // Simulate has disposed its host by the time this runs, on an exception as well, so
            // the engine is shut down before its folder goes.
            Directory.Delete(root, recursive: true);
        }
    }

    private int Simulate(string source, string root)
    {
        using var host = new EngineHost(new EngineHostOptions { Platform = new HeadlessPlatform(), WritableFolder = root });
        var entry = host.Scene.Create("GameManager");
        entry.Tag = ManagementCenter.ManagerTag;
        entry.AddComponent<RunnerEntry>();
        // The host comes first because it is given the writable folder, and the copy comes before
        // Initialize so that the data is in place when the configuration starts.
        CopyFolder(Path.Combine(source, "datas"), Path.Combine(Util.DataPath, "datas"));
        BaseBehaviour.configMgr.Initialize();

        var what = _options.Map is { } map ? $"map {map}" : $"dungeon {_options.Dungeon}";
        // At the default frame time this prints 0.016667 s a frame; the seed is shown so that the
        // run can be repeated.
        _output.WriteLine($"simulate {what}, seed {_options.Seed}, {_options.FrameSeconds:0.######} s a frame");
        using var simulation = new BattleSimulation(host, BaseBehaviour.configMgr, _options.Seed);
        if (_options.Map is { } mapid)
        {
            simulation.BeginMap(mapid);
        }
        else if (!simulation.EnterDungeon(_options.Dungeon!.Value))
        {
            // The dungeon could not be entered: the command ends with 1 after the header line,
            // with no trace or outcome.
            return 1;
        }

        var outcome = simulation.Run(new SimulationLimits { FrameSeconds = _options.FrameSeconds, MaxSeconds = _options.MaxSeconds });
        foreach (var line in simulation.View.Events)
        {
            _output.WriteLine(line);
        }

        _output.WriteLine(outcome);
        // Any result other than Finished counts as failure.
        return outcome.Result == SimulationResult.Finished ? 0 : 1;
    }

    /// <summary>
    /// Keeps the layout below the source folder: a/b.xml under from becomes a/b.xml under to. Empty
    /// folders are not created, and a file that already exists at the target makes the copy throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
