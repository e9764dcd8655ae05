/*
 * Connect has to come before Send and SendRaw, since it sets the peer they use, while
 * SendUnconnected works without it. Incoming events are turned into plain state (Frames,
 * Unconnected, Disconnected) during Update, and a test's polling condition reads that state.
 * MessageFrame both writes the outgoing frames and takes the incoming ones apart.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using VarnCommon.Network;

namespace Morrowfenwick.Server.Tests;

/// <summary>
/// A bare client of the network library in manual mode: it does its socket work only when <see cref="Update"/>
/// runs, so that a test can drive hundreds of them from one thread. It records the frames and events it gets.
/// </summary>
internal sealed class LoopbackClient : INetEventListener, IDisposable
{
    private readonly NetManager _net;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// The reading of _clock at the last Update, in milliseconds; zero before the first.
    /// </summary>
    private double _lastUpdate;

    public LoopbackClient()
    {
        // Connectionless messages have to be enabled, or the answer to a discovery question would
        // never be raised as an event.
        _net = new NetManager(this) { UnconnectedMessagesEnabled = true, DisconnectTimeout = 5000 };
        // Port 0 lets the system choose a free port, so hundreds of clients can run side by side.
        if (!_net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
        {
            throw new InvalidOperationException("The loopback client could not start.");
        }
    }

    /// <summary>
    /// Set as soon as Connect starts the attempt, so a value here does not mean the connection
    /// stands; IsConnected tells that.
    /// </summary>
    public NetPeer? Server { get; private set; }

    public bool IsConnected => Server is { ConnectionState: ConnectionState.Connected };

    /// <summary>
    /// Null until a connection ends or an attempt is refused, so tests can wait for it to be set.
    /// </summary>
    public DisconnectReason? Disconnected { get; private set; }

    public List<(byte Kind, string Name, byte[] Body)> Frames { get; } = [];

    public List<(IPEndPoint From, byte[] Payload)> Unconnected { get; } = [];

    public void Connect(int port, string key) => Server = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), key);

    public void Send(byte kind, string name, ReadOnlySpan<byte> body)
    {
        // Sized exactly for name and body, because SendRaw sends the whole array.
        var frame = new byte[MessageFrame.SizeOf(name, body.Length)];
        MessageFrame.Write(frame, kind, name, body);
        SendRaw(frame);
    }

    /// <summary>
    /// Needs an earlier Connect. Reliable, ordered delivery hands the payloads to the server in the
    /// order they were sent, which tests with several frames count on.
    /// </summary>
    public void SendRaw(byte[] payload) => Server!.Send(payload, DeliveryMethod.ReliableOrdered);

    public void SendUnconnected(byte[] payload, int port) => _net.SendUnconnectedMessage(payload, new IPEndPoint(IPAddress.Loopback, port));

    /// <summary>Does the socket work due since the last call and raises the events it brought.</summary>
    public void Update()
    {
        // The library's timers for resends and timeouts advance only by the time passed in here,
        // so it must be real elapsed time: calls at 12 ms and 15.5 ms pass 3.5. PollEvents comes
        // after the socket work, so what has just arrived is raised in the same call.
        var now = _clock.Elapsed.TotalMilliseconds;
        _net.ManualUpdate((float)(now - _lastUpdate));
        _lastUpdate = now;
        _net.PollEvents();
    }

    /// <summary>Drops the connection without a word, as a crashed client does.</summary>
    public void Vanish() => _net.Stop(sendDisconnectMessages: false);

    /// <summary>
    /// Unlike Vanish, this tells the other side that the connection ends.
    /// </summary>
    public void Dispose() => _net.Stop();

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => Disconnected = disconnectInfo.Reason;

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // The span points into the reader's own buffer, so name and body are copied out before
        // Recycle returns the reader to its pool.
        var payload = reader.GetRemainingBytesSpan();
        // A malformed frame from the server fails the test right here, out of the Update that
        // received it.
        Assert.Equal(FrameError.None, MessageFrame.ReadContent(payload, out var name, out var body));
        Frames.Add((payload[0], System.Text.Encoding.UTF8.GetString(name), body.ToArray()));
        reader.Recycle();
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        Unconnected.Add((remoteEndPoint, reader.GetRemainingBytes()));
        reader.Recycle();
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// Turns away anyone who tries to connect to the client, which only makes connections itself.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
