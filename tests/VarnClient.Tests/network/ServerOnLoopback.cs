using Morrowfenwick.Server;
using VarnClient.Manager;

namespace VarnClient.Tests.Network;

/// <summary>
/// The client with its Lua host and network manager, and a real game server on a free loopback port with the
/// deployment's connection key. <see cref="StepUntil"/> steps client frames and polls the server in turns.
/// </summary>
internal sealed class ServerOnLoopback : IDisposable
{
    /// <summary>The scripts' side: callbacks that count, and <c>Main.OnReceived</c> that keeps what arrives.</summary>
    public const string MainScript = """
        Main = {}
        Net = { connected = 0, disconnected = {}, received = {} }
        Other = { connected = 0, disconnected = {} }
        pb = require "pb2"
        assert(pb.load(ProtoDescriptorSet.Bytes))

        function Main.OnReceived(name, buffer) table.insert(Net.received, { name = name, body = buffer }) end
        function Net.OnConnected(self, nothing) assert(nothing == nil) self.connected = self.connected + 1 end
        function Net.OnDisconnected(self, reason) table.insert(self.disconnected, reason) end
        Other.OnConnected = Net.OnConnected
        Other.OnDisconnected = Net.OnDisconnected

        function Net.Connect(who, port)
          local net = BaseBehaviour.GetManager("NetworkManager")
          net:Connect("127.0.0.1", port, who, who.OnConnected, who.OnDisconnected)
        end
        function Net.Send(name, body) BaseBehaviour.GetManager("NetworkManager"):SendData(name, body) end
        function Net.Count(list) return #list end
        function Net.Received(i) local m = Net.received[i] return m.name, m.body end
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("net-server-").FullName;

    public ServerOnLoopback(string mainScript = MainScript, int disconnectTimeout = 5000)
    {
        Host = new ScriptHost(mainScript);
        Server = new GameServer(
            new GameServerSettings
            {
                Port = 0,
                ConnectionKey = AppConst.Deployment.ConnectionKey,
                DatabasePath = Path.Combine(_folder, "users.db"),
                PasswordIterations = 1000,
                DisconnectTimeout = disconnectTimeout,
            },
            ServerLog.Add);
        Assert.True(Server.Start());
        Host.Start();
        Network = BaseBehaviour.GetManager<NetworkManager>()!;
    }

    public ScriptHost Host { get; }

    public GameServer Server { get; }

    public NetworkManager Network { get; }

    public List<string> ServerLog { get; } = [];

    public object? Lua(string expression) => Host.Run("return " + expression)[0];

    public void Connect(string who = "Net") => Host.Run($"Net.Connect({who}, {Server.Port})");

    /// <summary>Steps client frames, polling the server between them, until the condition holds or the frames run out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Host.Scene.Step();
            Server.PollEvents();
            Thread.Yield();
        }

        return condition();
    }

    /// <summary>Steps a number of frames with the server polled, for things that must not happen.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Scene.Step();
            Server.PollEvents();
        }
    }

    public void Dispose()
    {
        Network.OnDispose();
        Server.Dispose();
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
