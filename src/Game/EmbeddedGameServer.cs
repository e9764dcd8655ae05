using System.Net;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Server;

namespace Morrowfenwick.Game;

/// <summary>
/// The game server run inside the game when the deployment's <c>GameServer</c> is "embedded": on loopback at
/// <c>SocketPort</c>, with the deployment's connection key and its accounts under the writable root. The game's
/// loop polls it once a frame, so its events are handled on the main thread.
/// </summary>
public sealed class EmbeddedGameServer : IDisposable
{
    private readonly GameServer _server;

    private EmbeddedGameServer(GameServer server)
    {
        _server = server;
    }

    public int Port => _server.Port;

    /// <summary>The running server, or none when the deployment names another server or the port cannot be had.</summary>
    public static EmbeddedGameServer? StartFor(DeploymentSettings deployment, GamePaths paths)
    {
        ArgumentNullException.ThrowIfNull(deployment);
        ArgumentNullException.ThrowIfNull(paths);
        if (!deployment.RunsEmbeddedGameServer)
        {
            Log.Info($"The game connects to the game server at {deployment.GameServer}.");
            return null;
        }

        var server = new GameServer(
            new GameServerSettings
            {
                Address = IPAddress.Loopback,
                Port = deployment.SocketPort,
                ConnectionKey = deployment.ConnectionKey,
                DatabasePath = Path.Combine(paths.WritableRoot, "GameServer", "users.db"),
            },
            Log.Info);
        if (server.Start())
        {
            return new EmbeddedGameServer(server);
        }

        server.Dispose();
        Log.Error($"The embedded game server is not running, so signing in will fail. Free port {deployment.SocketPort}, "
            + "or set SocketPort to another one, or GameServer to the host:port of a running server.");
        return null;
    }

    public void Poll() => _server.PollEvents();

    public void Dispose() => _server.Dispose();
}
