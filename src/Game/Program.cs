using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Game;

public static class Program
{
    public static int Main(string[] args)
    {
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

        using var fileLog = options.LogPath is null ? null : new FileLogSink(options.LogPath);
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
        }

        try
        {
            return new GameRunner(options, GamePaths.For(options)).Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped on an error");
            Console.Error.WriteLine($"Morrowfenwick stopped: {e.Message}");
            return 1;
        }
    }
}
