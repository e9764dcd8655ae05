/*
 * Runs the patch server from flag and value pairs: RunAsync reads them, starts a PatchServer on
 * the folder with request logging on, prints its URLs and waits for shutdown. It returns 0 after a
 * shutdown and 2 for arguments it refuses, before anything is started.
 */
using System.Globalization;

namespace Morrowfenwick.Server.Patches;

/// <summary>The command line of the patch server: <c>--patches DIR [--port N] [--rate BYTES_PER_SECOND]</c>.</summary>
public static class PatchServerCommand
{
    public const string Usage = "usage: Morrowfenwick.Server --patches DIR [--port N] [--rate BYTES_PER_SECOND]";

    /// <summary>True when the arguments ask for the patch server.</summary>
    public static bool Wants(IReadOnlyList<string> args) => args.Contains("--patches");

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? folder = null;
        var port = 8002;
        long rate = 0;
        // Steps over whole pairs, so a last flag without a value is not read here; the count check
        // below refuses it. With "--patches d --port" the loop ends at i = 2, and the odd count of
        // 3 prints the usage.
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--patches":
                    folder = args[i + 1];
                    break;
                // NumberStyles.None takes digits only, so "-1" fails the guard and lands in
                // default, as does 70000.
                case "--port" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    break;
                case "--rate" when long.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var r):
                    rate = r;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or bad argument '{args[i]}'; {Usage}");
                    return 2;
            }
        }

        if (folder is null || args.Count % 2 != 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        await using var server = await PatchServer.StartAsync(new PatchServerOptions(folder, port, rate, LogRequests: true)).ConfigureAwait(false);
        Console.WriteLine($"Serving the patch set '{Path.GetFullPath(folder)}' at {server.BaseUrl} (VersionUrl {server.VersionUrl}, PatchUrl {server.PatchUrl}).");
        await server.WaitForShutdownAsync().ConfigureAwait(false);
        return 0;
    }
}
