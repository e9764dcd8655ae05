namespace Morrowfenwick.Server.Tests;

/// <summary>
/// A game server on a free loopback port with its accounts in a temporary folder, and the clients of a test.
/// <see cref="PollUntil"/> drives both sides in turns, bounded by a number of rounds.
/// </summary>
internal sealed class ServerBench : IDisposable
{
    public const string Key = "test-key";

    private readonly string _folder = Directory.CreateTempSubdirectory("game-server-").FullName;
    private readonly List<LoopbackClient> _clients = [];

    public ServerBench(Func<GameServerSettings, GameServerSettings>? adjust = null)
    {
        var settings = new GameServerSettings
        {
            Port = 0,
            ConnectionKey = Key,
            DatabasePath = Path.Combine(_folder, "users.db"),
            PasswordIterations = 1000,
        };
        Server = new GameServer(adjust?.Invoke(settings) ?? settings, Log.Add);
        Assert.True(Server.Start());
    }

    public GameServer Server { get; }

    public List<string> Log { get; } = [];

    public string DatabasePath => Path.Combine(_folder, "users.db");

    public IReadOnlyList<LoopbackClient> Clients => _clients;

    public LoopbackClient AddClient(string key = Key, bool connect = true)
    {
        var client = new LoopbackClient();
        _clients.Add(client);
        if (connect)
        {
            client.Connect(Server.Port, key);
        }

        return client;
    }

    /// <summary>Polls the server and every client in turns until the condition holds; false after <paramref name="rounds"/> rounds.</summary>
    public bool PollUntil(Func<bool> condition, int rounds = 20_000)
    {
        for (var i = 0; i < rounds; i++)
        {
            if (condition())
            {
                return true;
            }

            Server.PollEvents();
            foreach (var client in _clients)
            {
                client.Update();
            }

            Thread.Yield();
        }

        return condition();
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        Server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
