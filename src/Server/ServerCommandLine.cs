/*
 * Turns the program's arguments into the settings of the servers that one run starts. Parse takes
 * the mode from the first argument, walks the rest as flag and value pairs, and sorts each pair
 * into the list of the server that owns the flag. Afterwards the FromCommandLine method of each
 * chosen server reads its list, so this code decides which options belong and leaves their values
 * to those readers. A server that the mode leaves out is null in the result.
 */
using Morrowfenwick.Server.Patches;

namespace Morrowfenwick.Server;

/// <summary>
/// What one run of the server program serves: the game server (<see cref="Game"/>), the patch server
/// (<see cref="Patches"/>) or both, each with the settings its own options give.
/// </summary>
public sealed record ServerCommandLine(GameServerSettings? Game, PatchServerOptions? Patches, bool ShowHelp = false)
{
    public const string Usage = """
        usage: Morrowfenwick.Server [game] [--address IPV4] [--port N] [--database FILE]
               Morrowfenwick.Server patches --patches DIR [--patch-port N] [--rate BYTES_PER_SECOND]
               Morrowfenwick.Server both --patches DIR [the options of either]
          game      the game server alone, the default: reliable UDP, sign-in against the SQLite accounts
          patches   the patch server alone: a patch set (version/, patchs/) over HTTP on 127.0.0.1
          both      both servers in one process
        The game server's options: --address (127.0.0.1), --port (15940, UDP), --database (users.db). Its
        connection key comes from MORROWFENWICK_CONNECTION_KEY (the client's built-in key when unset), never
        from the command line.
        The patch server's options: --patches (the patch-set folder, required), --patch-port (8002, HTTP; 0 takes
        a free port), --rate (the most bytes a second it sends, to show a slow line; 0, the default, for full speed).
        Each server runs until Ctrl+C.
        """;

    /// <summary>
    /// A new option must be listed here as well as in its server's reader, or Parse rejects it as
    /// unknown. PatchFlags is searched first, so a flag in both lists would reach the patch server
    /// alone.
    /// </summary>
    private static readonly string[] GameFlags = ["--address", "--port", "--database"];
    private static readonly string[] PatchFlags = ["--patches", "--patch-port", "--rate"];

    /// <summary>Reads the command line; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static ServerCommandLine Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        // A leading dash marks an option, so "--port 7000" and an empty command line both select
        // the game server.
        var named = args.Count > 0 && !args[0].StartsWith('-');
        var mode = named ? args[0] : "game";
        var (runsGame, runsPatches) = mode switch
        {
            "game" => (true, false),
            "patches" => (false, true),
            "both" => (true, true),
            _ => throw new FormatException($"'{mode}' is no server of this program; it runs game, patches or both."),
        };

        var gameArgs = new List<string>();
        var patchArgs = new List<string>();
        // "both --patches d --port 7000" starts at index 1 and steps to 3, giving patchArgs
        // "--patches d" and gameArgs "--port 7000".
        for (var i = named ? 1 : 0; i < args.Count; i += 2)
        {
            var flag = args[i];
            // Help counts only where a flag is expected: in "--port --help" it is the port's
            // value, and a faulty pair before it throws first.
            if (flag is "--help" or "-h")
            {
                return new ServerCommandLine(null, null, ShowHelp: true);
            }

            var (owner, runs, takes) = PatchFlags.Contains(flag) ? ("patch server", runsPatches, patchArgs)
                : GameFlags.Contains(flag) ? ("game server", runsGame, gameArgs)
                : throw new FormatException($"Unknown option '{flag}'.");
            if (!runs)
            {
                throw new FormatException($"{flag} is an option of the {owner}, which '{mode}' does not run.");
            }

            if (i + 1 >= args.Count)
            {
                throw new FormatException($"{flag} needs a value.");
            }

            takes.Add(flag);
            takes.Add(args[i + 1]);
        }

        return new ServerCommandLine(
            runsGame ? GameServerSettings.FromCommandLine(gameArgs, environment) : null,
            runsPatches ? PatchServerOptions.FromCommandLine(patchArgs) : null);
    }
}
