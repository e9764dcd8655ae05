/*
 * Routes the command line either to the windowed or headless game or to the simulate command, and
 * turns every outcome into an exit code. Both paths work alike: parse, answer a help request, set
 * up logging, run. Arguments that do not parse give 2 with the usage text, an exception during the
 * run gives 1, help gives 0, and otherwise the runner's own result is passed on.
 */
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        // Matches the first argument only and by exact case; the word itself is cut off, so the
        // simulate parser sees just its flags.
        if (args.Length > 0 && args[0] == SimulateOptions.Command)
        {
            return Simulate(args[1..]);
        }

        GameOptions options;
        try
        {
            options = GameOptions.Parse(args, DeploymentSettings.Flags);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        // Disposed when Main returns, after the catch block below, so an error that stops the game
        // can still be logged to the file.
        using var fileLog = options.LogPath is null ? null : new FileLogSink(options.LogPath);
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
        }

        try
        {
            // The paths are resolved inside the try because creating the data folder can fail too.
            return new GameRunner(options, GamePaths.For(options)).Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped on an error");
            Console.Error.WriteLine($"Morrowfenwick stopped: {e.Message}");
            return 1;
        }
    }

    private static int Simulate(string[] args)
    {
        SimulateOptions options;
        try
        {
            options = SimulateOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(SimulateOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(SimulateOptions.Usage);
            return 0;
        }

        // Standard output carries the trace; the console shows only what went wrong.
        using var fileLog = options.LogPath is null ? null : new FileLogSink(options.LogPath);
        Log.SetSinks(fileLog is null ? [new ConsoleWarningSink()] : [new ConsoleWarningSink(), fileLog]);
        try
        {
            return new SimulateCommand(options, Console.Out).Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The simulation stopped on an error");
            Console.Error.WriteLine($"Morrowfenwick simulate stopped: {e.Message}");
            return 1;
        }
    }
}
