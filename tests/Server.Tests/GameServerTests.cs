/*
 * Drives a GameServer over real loopback connections and checks what clients receive, what the
 * server counts and what it logs. A typical test gets a client from Connected(), sends frames and
 * waits with PollUntil, because neither side moves unless the bench polls it. AnswerOf reads the
 * answer to a sign-in, while other messages are observed through MessageReceived. xUnit builds a
 * new instance, and so a new bench, for each test, which lets the counters be compared with exact
 * numbers.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using LiteNetLib;
using PbCommon;
using PbUser;

namespace Morrowfenwick.Server.Tests;

public sealed class GameServerTests : IDisposable
{
    private readonly ServerBench _bench = new();

    public void Dispose() => _bench.Dispose();

    [Theory]
    [InlineData((byte)0)]
    [InlineData((byte)1)]
    public void ASignInOfEitherKindIsAnsweredWithAScriptMessageCarryingTheUser(byte kind)
    {
        var client = Connected();

        // The kind applies to the request only; AnswerOf checks that the answer is of kind 1 in
        // both cases.
        client.Send(kind, "ReqLogin", new ReqLogin { Name = "ada", Pass = "secret" }.ToByteArray());

        var answer = AnswerOf(client);
        Assert.Equal(ResultCode.Success, answer.Result);
        Assert.Equal("ada", answer.Userinfo.Name);
        // The bench sets no starting money, so 1000 is the default of the settings.
        Assert.Equal(1000, answer.Userinfo.Money);
        Assert.Matches("^[0-9a-f]{32}$", answer.Userinfo.Userid);
    }

    [Fact]
    public void TheSameNameSignsInToTheSameAccountAndAWrongPasswordFails()
    {
        var client = Connected();
        client.Send(0, "ReqLogin", new ReqLogin { Name = "ada", Pass = "secret" }.ToByteArray());
        // The answer is awaited before the next request goes out, because AnswerOf pairs an answer
        // with a request only by its place in the list.
        var first = AnswerOf(client);

        client.Send(0, "ReqLogin", new ReqLogin { Name = "ada", Pass = "secret" }.ToByteArray());
        var again = AnswerOf(client);
        client.Send(0, "ReqLogin", new ReqLogin { Name = "ada", Pass = "guess" }.ToByteArray());
        var wrong = AnswerOf(client);

        // Protobuf messages compare by value, so equal user data, id included, means the same
        // account. A failed answer leaves the user unset, which reads as null.
        Assert.Equal(first.Userinfo, again.Userinfo);
        Assert.Equal(ResultCode.Failed, wrong.Result);
        Assert.Null(wrong.Userinfo);
    }

    [Fact]
    public void AClientWithTheWrongKeyIsRefused()
    {
        var client = _bench.AddClient(key: "wrong");

        // A refused attempt ends as a disconnect on the client's side, so that is the event to
        // wait for.
        Assert.True(_bench.PollUntil(() => client.Disconnected is not null));

        Assert.Equal(DisconnectReason.ConnectionRejected, client.Disconnected);
        Assert.Equal(1, _bench.Server.RefusedConnections);
        Assert.Equal(0, _bench.Server.ConnectedClients);
    }

    [Fact]
    public void MalformedFramesAreDroppedAndTheClientIsStillServed()
    {
        var client = Connected();
        // These payloads skip MessageFrame.Write and reach the server as they stand. The first
        // byte is the kind, so the last one is a frame of kind 7.
        byte[][] bad =
        [
            [0, 1, 0],
            [0, 200, 0, 0, 0, 65],
            [1, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF],
            [7, 0, 0, 0, 0, 0, 0, 0, 0],
        ];
        foreach (var payload in bad)
        {
            client.SendRaw(payload);
        }

        // This frame is well formed, but its body cannot be parsed as a ReqLogin.
        client.Send(0, "ReqLogin", [0xFF, 0xFF, 0xFF]);
        client.Send(0, "ReqLogin", new ReqLogin { Name = "bob", Pass = "pw" }.ToByteArray());

        // Delivery is ordered, so the good sign-in is handled last. AnswerOf takes the first frame
        // to arrive; an answer to the broken sign-in would have come first and failed here.
        Assert.Equal(ResultCode.Success, AnswerOf(client).Result);
        // Four malformed payloads and the sign-in that could not be parsed: 4 + 1 = 5.
        Assert.Equal(bad.Length + 1, _bench.Server.DroppedFrames);
    }

    [Fact]
    public void OtherMessagesReachTheServersListenersAndScriptMessagesGoBack()
    {
        var client = Connected();
        var received = new List<ServerMessage>();
        // Subscribed before the frame is sent, so the message cannot arrive unheard.
        _bench.Server.MessageReceived += received.Add;

        client.Send(1, "Echo", [1, 2, 3]);
        Assert.True(_bench.PollUntil(() => received.Count == 1));
        // The PeerId of the received message is the return address. SendScriptMessage takes no
        // kind, and the frame arrives as kind 1.
        Assert.True(_bench.Server.SendScriptMessage(received[0].PeerId, "Echoed", received[0].Body));

        Assert.True(_bench.PollUntil(() => client.Frames.Count == 1));
        Assert.Equal((byte)1, received[0].Kind);
        Assert.Equal("Echo", received[0].Name);
        Assert.Equal((byte)1, client.Frames[0].Kind);
        Assert.Equal("Echoed", client.Frames[0].Name);
        Assert.Equal(new byte[] { 1, 2, 3 }, client.Frames[0].Body);
    }

    [Fact]
    public void AClientThatFloodsTheServerIsDisconnected()
    {
        // This test needs its own limits, so it builds a bench of its own. With a burst of 10 and
        // one frame a second, 50 frames sent at once go far past the allowance.
        using var bench = new ServerBench(settings => settings with { FramesPerSecond = 1, FrameBurst = 10 });
        var client = bench.AddClient();
        Assert.True(bench.PollUntil(() => client.IsConnected));

        for (var i = 0; i < 50; i++)
        {
            client.Send(1, "Spam", [1]);
        }

        Assert.True(bench.PollUntil(() => client.Disconnected is not null));
        Assert.Equal(DisconnectReason.RemoteConnectionClose, client.Disconnected);
        Assert.Equal(1, bench.Server.FloodDisconnects);
    }

    [Fact]
    public void ADiscoveryQuestionIsAnsweredWithTheDiscoveryAnswer()
    {
        // The client is never connected: discovery works with connectionless messages, before any
        // key is given.
        var client = _bench.AddClient(connect: false);

        client.SendUnconnected([0, 0, 0, 0], _bench.Server.Port);

        Assert.True(_bench.PollUntil(() => client.Unconnected.Count == 1));
        // The answer comes from the game port itself, so the sender's address is also the address
        // to connect to.
        Assert.Equal(_bench.Server.Port, client.Unconnected[0].From.Port);
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(client.Unconnected[0].Payload));
    }

    [Fact]
    public void AServerSideDisconnectReachesTheClientAsARemoteClose()
    {
        var client = Connected();
        var received = new List<ServerMessage>();
        _bench.Server.MessageReceived += received.Add;
        // The server knows a client by its peer id, which the test learns only from a received
        // message; hence this frame before the disconnect.
        client.Send(1, "Hello", [1]);
        Assert.True(_bench.PollUntil(() => received.Count == 1));

        _bench.Server.Disconnect(received[0].PeerId);

        Assert.True(_bench.PollUntil(() => client.Disconnected is not null));
        Assert.Equal(DisconnectReason.RemoteConnectionClose, client.Disconnected);
    }

    [Fact]
    public void TheLogNeverShowsTheConnectionKey()
    {
        var client = Connected();
        client.Send(0, "ReqLogin", new ReqLogin { Name = "ada", Pass = "secret" }.ToByteArray());
        // Waits until the sign-in has been handled, so that whatever it logs is there to be
        // searched; the result itself is not needed.
        AnswerOf(client);
        _bench.AddClient(key: "wrong");
        _bench.PollUntil(() => _bench.Server.RefusedConnections == 1);

        // The search below would also pass on an empty log, so the log must first be shown to hold
        // lines.
        Assert.NotEmpty(_bench.Log);
        Assert.DoesNotContain(_bench.Log, line => line.Contains(ServerBench.Key, StringComparison.Ordinal) || line.Contains("secret", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns only once the handshake is complete, so callers can send at once.
    /// </summary>
    private LoopbackClient Connected()
    {
        var client = _bench.AddClient();
        Assert.True(_bench.PollUntil(() => client.IsConnected));
        return client;
    }

    /// <summary>
    /// Notes how many frames the client has, waits for one more and takes the frame at that index:
    /// with one frame seen before, it returns Frames[1]. Call it after sending and before any other
    /// polling, or the answer is already counted as seen and the wait fails.
    /// </summary>
    private ResLogin AnswerOf(LoopbackClient client)
    {
        var seen = client.Frames.Count;
        Assert.True(_bench.PollUntil(() => client.Frames.Count > seen));
        var (kind, name, body) = client.Frames[seen];
        Assert.Equal((byte)1, kind);
        Assert.Equal("ResLogin", name);
        return ResLogin.Parser.ParseFrom(body);
    }
}
