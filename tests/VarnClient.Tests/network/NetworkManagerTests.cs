/*
 * Drives the client's network manager from Lua scripts against a real game server on loopback and
 * checks what reaches each side. A test connects, sends from one side, pumps frames until a script
 * counter or _atServer shows the arrival, and then asserts. Client frames and server polls run
 * inside StepUntil and Step, so a send needs one of them before its effect can be seen. xUnit
 * builds a new instance for each test, so server, Lua state and list start fresh.
 */
using Google.Protobuf;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.LuaBinding;
using Morrowfenwick.Server;
using PbUser;
using VarnClient.Define;
using VarnClient.Handler;
using VarnClient.Manager;

namespace VarnClient.Tests.Network;

public sealed class NetworkManagerTests : IDisposable
{
    private readonly ServerOnLoopback _net = new();
    private readonly List<ServerMessage> _atServer = [];

    public NetworkManagerTests()
    {
        _net.Server.MessageReceived += _atServer.Add;
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void ConnectingCallsTheConnectCallbackOnceAndLogsTheAddress()
    {
        using var log = new LogCapture();

        _net.Connect();

        Assert.True(_net.StepUntil(() => Equals(_net.Lua("Net.connected"), 1L)));
        // Twenty more frames give a repeated callback the chance to raise the count to 2 before it
        // is read again.
        _net.Step(20);
        Assert.Equal(1L, _net.Lua("Net.connected"));
        Assert.True(_net.Network.IsConnected);
        Assert.True(log.Contains(LogLevel.Warning, $"Connect Server Address:127.0.0.1 Port:{_net.Server.Port}"));
        Assert.True(log.Contains(LogLevel.Warning, "[CLIENT] OnPeerConnected: "));
        Assert.DoesNotContain(log.Messages, m => m.Contains(AppConst.Deployment.ConnectionKey, StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptMessageGoesToTheServerAndTheAnswerComesBackThroughMainOnReceived()
    {
        Connected();

        // The doubled backslash leaves \0 for Lua to turn into a zero byte, so the ten-byte body
        // shows that nothing stops at the zero.
        _net.Host.Run("Net.Send('Echo', 'ping\\0bytes')");
        Assert.True(_net.StepUntil(() => _atServer.Count == 1));
        Assert.Equal((byte)1, _atServer[0].Kind);
        Assert.Equal("Echo", _atServer[0].Name);
        Assert.Equal("ping\0bytes"u8.ToArray(), _atServer[0].Body);

        _net.Server.SendScriptMessage(_atServer[0].PeerId, "Echoed", _atServer[0].Body);
        Assert.True(_net.StepUntil(() => Equals(_net.Lua("#Net.received"), 1L)));
        Assert.Equal(new object?[] { "Echoed", "ping\0bytes" }, _net.Host.Run("return Net.Received(1)"));
    }

    [Fact]
    public void AScriptSignsInThroughPb2AndReadsItsUserBack()
    {
        Connected();

        _net.Host.Run("Net.Send('ReqLogin', pb.encode('pb_user.ReqLogin', { name = '勇者', pass = 'secret' }))");

        Assert.True(_net.StepUntil(() => Equals(_net.Lua("#Net.received"), 1L)));
        var user = _net.Host.Run("""
            local m = Net.received[1]
            local answer = pb.decode('pb_user.ResLogin', m.body)
            -- Success is the default result, which the wire leaves out.
            return m.name, answer.result or 'Success', answer.userinfo.name, answer.userinfo.money, #answer.userinfo.userid
            """);
        Assert.Equal(new object?[] { "ResLogin", "Success", "勇者", 1000L, 32L }, user);
    }

    [Fact]
    public void TheThreeSendFormsAreToldApartByTheBody()
    {
        Connected();

        _net.Host.Run("Net.Send('Script', 'abc')");
        _net.Host.Run("Net.Send('Bytes', { 1, 2, 255 })");
        // A protocol message is a .NET object, so it is handed to Net.Send through CallFunction
        // rather than written as script text.
        _net.Host.Lua.CallFunction("Net.Send", "Message", new ReqLogin { Name = "x" });
        _net.Host.Run("Net.Send('Nothing', '')");
        _net.Host.Run("Net.Send('Nothing', nil)");

        // The empty string and nil must send nothing: five calls give three messages, and the
        // further frames would let a fourth show up. A string travels as kind 1, a table of bytes
        // or a protocol message as kind 0.
        Assert.True(_net.StepUntil(() => _atServer.Count == 3));
        _net.Step(20);
        Assert.Equal(3, _atServer.Count);
        Assert.Equal(((byte)1, "Script"), (_atServer[0].Kind, _atServer[0].Name));
        Assert.Equal("abc"u8.ToArray(), _atServer[0].Body);
        Assert.Equal(((byte)0, "Bytes"), (_atServer[1].Kind, _atServer[1].Name));
        Assert.Equal(new byte[] { 1, 2, 255 }, _atServer[1].Body);
        Assert.Equal(((byte)0, "Message"), (_atServer[2].Kind, _atServer[2].Name));
        Assert.Equal(new ReqLogin { Name = "x" }.ToByteArray(), _atServer[2].Body);
    }

    [Theory]
    [InlineData("Net.Send('Bytes', { 1, 256 })", "element 2")]
    [InlineData("Net.Send('Bytes', true)", "string, protocol message or array of bytes")]
    [InlineData("Net.Send('Bytes', print)", "got function")]
    public void ABodyOfNoSendFormIsAScriptError(string call, string message)
    {
        Connected();

        var error = Assert.Throws<LuaScriptException>(() => _net.Host.Run(call));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondConnectReplacesTheCallbacksOfTheFirst()
    {
        _net.Connect("Other");
        _net.Connect("Net");

        Assert.True(_net.StepUntil(() => Equals(_net.Lua("Net.connected"), 1L)));
        _net.Step(20);
        Assert.Equal(0L, _net.Lua("Other.connected"));

        DisconnectFromServer();
        Assert.Equal(0L, _net.Lua("#Other.disconnected"));
    }

    [Fact]
    public void AServerSideDisconnectReachesTheDisconnectCallbackOnceWithItsReason()
    {
        Connected();

        DisconnectFromServer();
        _net.Step(20);

        Assert.Equal(new object?[] { 1L, "RemoteConnectionClose" }, _net.Host.Run("return #Net.disconnected, Net.disconnected[1]"));
        Assert.False(_net.Network.IsConnected);
    }

    [Fact]
    public void KindZeroGoesToTheHandlerOfItsNameAndOtherKindsAreIgnoredUnread()
    {
        Connected();
        var handler = (DefaultHandler)((CSMsgDispatcher)_net.Network.GetDispatcher(ProtoType.CSProtoMsg)!).GetHandler(Protocal.Default)!;
        var peer = PeerAtServer();

        // The kind 1 message goes last as a marker: once it is in Net.received, the three frames
        // before it are taken as dealt with. Two of those carry the name Default, but only the one
        // of kind 0 reaches the handler, and just one of the two undelivered frames counts as
        // dropped.
        _net.Server.Send(peer, 0, "Default", [1, 2]);
        _net.Server.Send(peer, 0, "Unknown", [3]);
        _net.Server.Send(peer, 2, "Default", [4]);
        _net.Server.Send(peer, 1, string.Empty, []);

        Assert.True(_net.StepUntil(() => Equals(_net.Lua("#Net.received"), 1L)));
        Assert.Equal(1, handler.Received);
        Assert.Equal(1, _net.Network.DroppedFrames);
        Assert.Equal(new object?[] { string.Empty, string.Empty }, _net.Host.Run("return Net.Received(1)"));
    }

    [Fact]
    public void AScriptErrorInOnReceivedDoesNotLoseTheMessagesBehindIt()
    {
        Connected();
        // The wrapper stores the message through keep before it raises the error, so Bad is
        // counted as received too and the wait is for 2.
        _net.Host.Run("""
            local keep = Main.OnReceived
            function Main.OnReceived(name, body) keep(name, body) if name == 'Bad' then error('bad message') end end
            """);
        var peer = PeerAtServer();
        _net.Server.SendScriptMessage(peer, "Bad", [1]);
        _net.Server.SendScriptMessage(peer, "Good", [2]);
        using var expected = ExpectedLog.Error("bad message");

        Assert.True(_net.StepUntil(() => Equals(_net.Lua("#Net.received"), 2L)));

        Assert.Equal(1, expected.Count);
        Assert.Equal(new object?[] { "Good", "\u0002" }, _net.Host.Run("return Net.Received(2)"));
    }

    [Fact]
    public void ADiscoveryAnswerFromTheServerReconnectsAndOneFromElsewhereDoesNot()
    {
        Connected();
        DisconnectFromServer();
        var stranger = new LiteNetLib.NetManager(new LiteNetLib.EventBasedNetListener()) { UnconnectedMessagesEnabled = true };
        Assert.True(stranger.Start());
        var client = new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, _net.Network.mClient!.LocalPort);
        try
        {
            // The stranger sends from its own port, not the server's, so fifty frames later the
            // server must still have no client.
            stranger.SendUnconnectedMessage(BitConverter.GetBytes(1), client);
            _net.Step(50);
            Assert.Equal(0, _net.Server.ConnectedClients);
        }
        finally
        {
            stranger.Stop();
        }

        // Sending through the client's own socket makes the server's answer come back to the
        // client's port, from the server's endpoint.
        _net.Network.mClient.SendUnconnectedMessage(BitConverter.GetBytes(GameServer.DiscoveryQuestion), new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, _net.Server.Port));
        Assert.True(_net.StepUntil(() => _net.Network.IsConnected));
        // The count is read as soon as IsConnected turns true and is still the 1 of the first
        // connection.
        Assert.Equal(1L, _net.Lua("Net.connected"));
    }

    private void Connected()
    {
        _net.Connect();
        Assert.True(_net.StepUntil(() => Equals(_net.Lua("Net.connected"), 1L)));
    }

    /// <summary>
    /// Learns the server's id for the client from a message the client sends. Call it connected and
    /// with _atServer empty: a leftover message would end the wait at once, and Hello could then
    /// arrive after the Clear and upset later counts.
    /// </summary>
    private int PeerAtServer()
    {
        _net.Host.Run("Net.Send('Hello', 'x')");
        Assert.True(_net.StepUntil(() => _atServer.Count > 0));
        var peer = _atServer[^1].PeerId;
        _atServer.Clear();
        return peer;
    }

    /// <summary>
    /// Waits for exactly one entry in Net.disconnected, so it suits only the first disconnect of a
    /// test.
    /// </summary>
    private void DisconnectFromServer()
    {
        _net.Server.Disconnect(PeerAtServer());
        Assert.True(_net.StepUntil(() => Equals(_net.Lua("#Net.disconnected"), 1L)));
    }
}
