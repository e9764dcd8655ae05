using System.Globalization;
using System.Net;

namespace Morrowfenwick.Server.Patches;

/// <summary>What the patch server serves and how.</summary>
/// <param name="Folder">The patch-set folder: "version/", "patchs/" and their files.</param>
/// <param name="Port">The loopback port; 0 takes a free one.</param>
/// <param name="BytesPerSecond">Sends bodies no faster than this, to show a slow line; 0 for full speed.</param>
/// <param name="LogRequests">Writes each request to the console.</param>
public sealed record PatchServerOptions(string Folder, int Port = 0, long BytesPerSecond = 0, bool LogRequests = false)
{
    /// <summary>The port of a standalone run when the command line names none.</summary>
    public const int DefaultPort = 8002;

    /// <summary>Hears every request: its path and its Range header, if any; called on the server's threads.</summary>
    public Action<string, string?>? OnRequest { get; init; }

    /// <summary>The options of a standalone run: <c>--patches DIR [--patch-port N] [--rate BYTES_PER_SECOND]</c>, requests logged.</summary>
    public static PatchServerOptions FromCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new PatchServerOptions(string.Empty, DefaultPort, LogRequests: true);
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (i + 1 >= args.Count)
            {
                throw new FormatException($"{flag} needs a value.");
            }

            var value = args[++i];
            options = flag switch
            {
                "--patches" => options with { Folder = value },
                "--patch-port" => options with
                {
                    Port = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= IPEndPoint.MaxPort
                        ? port
                        : throw new FormatException($"'{value}' is not a port number from 0 to 65535."),
                },
                "--rate" => options with
                {
                    BytesPerSecond = long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var rate)
                        ? rate
                        : throw new FormatException($"'{value}' is not a number of bytes a second."),
                },
                _ => throw new FormatException($"Unknown option '{flag}'. The options are --patches, --patch-port and --rate."),
            };
        }

        return options.Folder.Length > 0 ? options : throw new FormatException("The patch server needs --patches DIR, the patch-set folder.");
    }
}
