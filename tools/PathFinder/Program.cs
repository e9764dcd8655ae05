/*
 * Checks the arguments, loads the map and its scenarios, and has ScenarioRun print the figures to
 * standard output. Errors go to standard error, so they do not mix with the figures. The exit code
 * is 0 on success, 1 for input that cannot be read or used, and 2 for a wrong number of arguments.
 */
namespace Morrowfenwick.Tools.PathFinder;

/// <summary><c>PathFinder MAP SCEN</c>: runs the client's path finder for every scenario of SCEN on MAP and prints the figures.</summary>
public static class Program
{
    public const string Usage = """
        Usage: PathFinder MAP SCEN
          MAP   a grid in the ".map" format ('.' and 'G' walkable; '@', 'O', 'T', 'W', 'S' blocked)
          SCEN  its scenarios in the ".scen" format ("version 1", then one scenario a line)
        Prints "INDEX LENGTH EXPANDED MICROSECONDS" per scenario (LENGTH is the number of steps, -1 for no path),
        then "total COUNT FOUND EXPANDED MICROSECONDS".
        """;

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length != 2)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            // The map comes first because the scenarios are checked against its size. Both files
            // are read completely before the first search, so a fault in either leaves standard
            // output empty.
            var map = GridMap.Load(args[0]);
            var scenarios = ScenarioFile.Load(args[1], map);
            new ScenarioRun(map).Report(scenarios, Console.Out);
            return 0;
        }
        catch (MapFileException e)
        {
            // This message already names the file and line, so it needs no prefix.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"PathFinder cannot read its input: {e.Message}");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"PathFinder cannot read its input: {e.Message}");
            return 1;
        }
    }
}
