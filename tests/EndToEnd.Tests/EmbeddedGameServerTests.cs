/*
 * Runs the embedded game server inside the test and talks to it over loopback with a real
 * LiteNetLib client: connect with the deployment's key, send one framed login, read the framed
 * answer. Both ends are driven by polling, so each wait goes through the Poll helper, which turns
 * server and client alternately until a condition holds. A second case checks that no server is
 * started when the settings name another one.
 */
using System.Net;
using Google.Protobuf;
using LiteNetLib;
using Morrowfenwick.Game;
using PbUser;
using VarnCommon.Network;

namespace Morrowfenwick.EndToEnd.Tests;

public sealed class EmbeddedGameServerTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("game-server-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void TheEmbeddedServerListensOnLoopbackWithTheDeploymentKeyAndKeepsItsAccountsUnderTheDataFolder()
    {
        var deployment = new DeploymentSettings { SocketPort = FreePort(), ConnectionKey = "embedded-key" };
        using var server = EmbeddedGameServer.StartFor(deployment, Paths())!;
        var listener = new EventBasedNetListener();
        var answers = new List<ResLogin>();
        // Runs inside client.PollEvents, on the test's own thread, so the list needs no lock.
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            Assert.Equal(FrameError.None, MessageFrame.ReadContent(reader.GetRemainingBytesSpan(), out _, out var body));
            // The body is parsed before the reader is recycled, because its buffer may be reused
            // afterwards.
            answers.Add(ResLogin.Parser.ParseFrom(body));
            reader.Recycle();
        };
        var client = new NetManager(listener);
        Assert.True(client.Start());
        try
        {
            var peer = client.Connect(new IPEndPoint(IPAddress.Loopback, server.Port), "embedded-key");
            Assert.True(Poll(server, client, () => peer.ConnectionState == ConnectionState.Connected));
            var body = new ReqLogin { Name = "ada", Pass = "pw" }.ToByteArray();
            // The frame is sized from the message name and the body length, then written from
            // offset 0.
            var frame = new byte[MessageFrame.SizeOf("ReqLogin", body.Length)];
            MessageFrame.Write(frame, 0, "ReqLogin", body);
            peer.Send(frame, DeliveryMethod.ReliableOrdered);

            Assert.True(Poll(server, client, () => answers.Count == 1));
            Assert.Equal("ada", answers[0].Userinfo.Name);
            // The account file is looked for while the server is still running.
            Assert.True(File.Exists(Path.Combine(_dataDir, "GameServer", "users.db")));
        }
        finally
        {
            client.Stop();
        }
    }

    [Fact]
    public void AnotherNamedServerMeansNoneIsStarted() =>
        Assert.Null(EmbeddedGameServer.StartFor(new DeploymentSettings { GameServer = "game.example:15940" }, Paths()));

    private GamePaths Paths() => GamePaths.For(GameOptions.Parse(["--headless", "--data-dir", _dataDir]));

    private static bool Poll(EmbeddedGameServer server, NetManager client, Func<bool> condition)
    {
        // The limit is a number of turns, not a time; the check after the loop catches a condition
        // met by the last turn.
        for (var i = 0; i < 100_000; i++)
        {
            if (condition())
            {
                return true;
            }

            server.Poll();
            client.PollEvents();
            Thread.Yield();
        }

        return condition();
    }

    private static ushort FreePort()
    {
        // Binding to port 0 lets the system pick an unused port; disposing the probe on return
        // releases it for the server.
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return (ushort)((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
