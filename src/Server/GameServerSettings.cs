using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Morrowfenwick.Server;

/// <summary>
/// Where the game server listens and what it accepts. The defaults match the client's: port 15940 and the
/// client's built-in connection key. The standalone server reads them from its command line and environment.
/// </summary>
public sealed record GameServerSettings
{
    public const string ConnectionKeyVariable = "MORROWFENWICK_CONNECTION_KEY";

    /// <summary>The IPv4 address to listen on; loopback unless the deployment opens it to the network.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port to listen on; 0 takes any free port (see <see cref="GameServer.Port"/>).</summary>
    public int Port { get; init; } = 15940;

    /// <summary>The key a client must present to connect. A secret: never logged.</summary>
    public string ConnectionKey { get; init; } = "Morrowfenwick";

    /// <summary>The SQLite file of the accounts; created when missing.</summary>
    public string DatabasePath { get; init; } = "users.db";

    /// <summary>A client silent for this many milliseconds is dropped.</summary>
    public int DisconnectTimeout { get; init; } = 30000;

    public int MaxConnections { get; init; } = 1000;

    /// <summary>Frames larger than this are dropped unread.</summary>
    public int MaxFrameBytes { get; init; } = 64 * 1024;

    /// <summary>Frames a client may send per second on average; a client past its allowance is disconnected.</summary>
    public int FramesPerSecond { get; init; } = 200;

    /// <summary>Frames a client may send at once before the average applies.</summary>
    public int FrameBurst { get; init; } = 400;

    /// <summary>Rounds of the password hash; each sign-in costs this many.</summary>
    public int PasswordIterations { get; init; } = 100_000;

    /// <summary>The money of a new account.</summary>
    public long StartingMoney { get; init; } = 1000;

    /// <summary>
    /// The settings of a standalone run: <c>--address</c>, <c>--port</c>, <c>--database</c>, then the connection key
    /// from <see cref="ConnectionKeyVariable"/> (so that it never shows in a process list).
    /// </summary>
    public static GameServerSettings FromCommandLine(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        var settings = new GameServerSettings();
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
                    Address = IPAddress.TryParse(value, out var address) && address.AddressFamily == AddressFamily.InterNetwork
                        ? address
                        : throw new FormatException($"'{value}' is not an IPv4 address."),
                },
                "--port" => settings with { Port = PortNumber(value) },
                "--database" => settings with { DatabasePath = value },
                _ => throw new FormatException($"Unknown option '{flag}'. The options are --address, --port and --database."),
            };
        }

        var key = environment(ConnectionKeyVariable);
        return string.IsNullOrWhiteSpace(key) ? settings : settings with { ConnectionKey = key.Trim() };
    }

    private static int PortNumber(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= IPEndPoint.MaxPort
            ? port
            : throw new FormatException($"'{value}' is not a port number from 0 to 65535.");
}
