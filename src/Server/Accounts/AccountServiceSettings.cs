using System.Globalization;
using System.Net;

namespace Morrowfenwick.Server.Accounts;

/// <summary>Where the account service listens and keeps its registrations. Loopback, port 8001 and "accounts.db" by default.</summary>
public sealed record AccountServiceSettings
{
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port to listen on; 0 takes any free port (see <see cref="AccountService.Port"/>).</summary>
    public int Port { get; init; } = 8001;

    /// <summary>The SQLite file of the registrations; created when missing.</summary>
    public string DatabasePath { get; init; } = "accounts.db";

    /// <summary>The largest request body taken; larger ones are refused before they are read whole.</summary>
    public long MaxBodyBytes { get; init; } = 16 * 1024;

    /// <summary>The settings of a standalone run: <c>--address</c>, <c>--port</c>, <c>--database</c>.</summary>
    public static AccountServiceSettings FromCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var settings = new AccountServiceSettings();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (i + 1 >= args.Count)
            {
                throw new FormatException($"{flag} needs a value.");
            }

            var value = args[++i];
            settings = flag switch
            {
                "--address" => settings with
                {
                    Address = IPAddress.TryParse(value, out var address) ? address : throw new FormatException($"'{value}' is not an IP address."),
                },
                "--port" => settings with
                {
                    Port = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= ushort.MaxValue
                        ? port
                        : throw new FormatException($"'{value}' is not a port from 0 to 65535."),
                },
                "--database" => settings with { DatabasePath = value },
                _ => throw new FormatException($"Unknown option '{flag}'. The options are --address, --port and --database."),
            };
        }

        return settings;
    }
}
