using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using VarnCommon.Network;

namespace Morrowfenwick.Server;

/// <summary>
/// The game server: reliable UDP with the shared connection key, the client's frames, sign-in against the
/// account store, script messages to the clients, and answers to LAN discovery. Its events are handled when
/// <see cref="PollEvents"/> runs, on the caller's thread; <see cref="Run"/> polls until it is cancelled.
/// </summary>
/// <remarks>
/// Everything a client sends is checked: the key before a connection is accepted, the size, the kind and the
/// lengths of every frame, and the rate of frames. Bad frames are dropped and counted; a client that sends
/// faster than its allowance is disconnected.
/// </remarks>
public sealed partial class GameServer : IDisposable
{
    public const int LibraryUpdateTime = 15;

    /// <summary>The first 32-bit value of a discovery question, and of its answer.</summary>
    public const int DiscoveryQuestion = 0;
    public const int DiscoveryAnswer = 1;

    private readonly GameServerSettings _settings;
    private readonly Action<string> _log;
    private readonly NetManager _net;
    private readonly UserStore _users;
    private readonly FrameNameCache _names = new();
    private readonly byte[] _connectionKey;
    private byte[] _sendBuffer = new byte[256];

    /// <summary>Makes the server; <paramref name="log"/> takes its log lines (never a secret).</summary>
    public GameServer(GameServerSettings settings, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _log = log ?? (_ => { });
        _connectionKey = Encoding.UTF8.GetBytes(settings.ConnectionKey);
        _users = new UserStore(settings.DatabasePath, settings.PasswordIterations, settings.StartingMoney);
        _net = new NetManager(new Listener(this))
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            UpdateTime = LibraryUpdateTime,
            DisconnectTimeout = settings.DisconnectTimeout,
            IPv6Enabled = false,
        };
    }

    /// <summary>A message from a client that the server itself does not answer (sign-ins are answered before it is raised).</summary>
    public event Action<ServerMessage>? MessageReceived;

    /// <summary>The port the server listens on, once started.</summary>
    public int Port => _net.LocalPort;

    public bool IsRunning => _net.IsRunning;

    public int ConnectedClients => _net.ConnectedPeersCount;

    /// <summary>Frames dropped: too large, of an unknown kind, not fitting their payload, or with a body that does not parse.</summary>
    public int DroppedFrames { get; private set; }

    /// <summary>Connection requests refused: wrong key or a full server.</summary>
    public int RefusedConnections { get; private set; }

    /// <summary>Clients disconnected for sending faster than their allowance.</summary>
    public int FloodDisconnects { get; private set; }

    /// <summary>Starts listening; false (with a log line naming the endpoint) when the port cannot be had.</summary>
    public bool Start()
    {
        if (!_net.Start(_settings.Address, IPAddress.IPv6Loopback, _settings.Port))
        {
            _log($"The game server cannot listen on {_settings.Address}:{_settings.Port}; is another server using the port?");
            return false;
        }

        _log($"The game server listens on {_settings.Address}:{Port}.");
        return true;
    }

    /// <summary>Handles what arrived since the last call, on this thread.</summary>
    public void PollEvents() => _net.PollEvents();

    /// <summary>Polls every <see cref="LibraryUpdateTime"/> ms until <paramref name="cancel"/> is set; the caller started the server.</summary>
    public void Run(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            PollEvents();
            cancel.WaitHandle.WaitOne(LibraryUpdateTime);
        }
    }

    /// <summary>Sends a message for the client's scripts (a kind 1 frame).</summary>
    public bool SendScriptMessage(int peerId, string name, ReadOnlySpan<byte> body) => Send(peerId, 1, name, body);

    /// <summary>Sends one frame to a connected client; false when there is no such client.</summary>
    public bool Send(int peerId, byte kind, string name, ReadOnlySpan<byte> body)
    {
        if (_net.GetPeerById(peerId) is not NetPeer { ConnectionState: ConnectionState.Connected } peer)
        {
            return false;
        }

        Send(peer, kind, name, body);
        return true;
    }

    /// <summary>Closes a client's connection; the client learns it as a remote close.</summary>
    public void Disconnect(int peerId)
    {
        if (_net.GetPeerById(peerId) is { } peer)
        {
            _net.DisconnectPeer(peer);
        }
    }

    /// <summary>Stops listening; with <paramref name="notifyClients"/> false the clients are left to time out.</summary>
    public void Stop(bool notifyClients = true)
    {
        if (_net.IsRunning)
        {
            _net.Stop(notifyClients);
            _log("The game server has stopped.");
        }
    }

    public void Dispose()
    {
        Stop();
        _users.Dispose();
    }

    private void Send(NetPeer peer, byte kind, string name, ReadOnlySpan<byte> body)
    {
        var size = MessageFrame.SizeOf(name, body.Length);
        if (_sendBuffer.Length < size)
        {
            _sendBuffer = new byte[Math.Max(size, _sendBuffer.Length * 2)];
        }

        MessageFrame.Write(_sendBuffer, kind, name, body);
        peer.Send(_sendBuffer, 0, size, DeliveryMethod.ReliableOrdered);

        // Answers go out now rather than at the library's next send period.
        _net.TriggerUpdate();
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_net.ConnectedPeersCount >= _settings.MaxConnections || !HasKey(request))
        {
            RefusedConnections++;
            request.Reject();
            return;
        }

        var peer = request.Accept();
        peer.Tag = new FrameAllowance(_settings.FramesPerSecond, _settings.FrameBurst);
    }

    /// <summary>Compares the presented key in constant time, so that its bytes cannot be found by timing.</summary>
    private bool HasKey(ConnectionRequest request)
    {
        string? key;
        try
        {
            if (!request.Data.TryGetString(out key))
            {
                return false;
            }
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return false;
        }

        return key is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), _connectionKey);
    }

    private void OnReceive(NetPeer peer, ReadOnlySpan<byte> payload)
    {
        if (peer.Tag is not FrameAllowance allowance || allowance.Overdrawn)
        {
            return;
        }

        if (!allowance.TrySpend())
        {
            FloodDisconnects++;
            _log($"Client {peer.Id} sends faster than its allowance and is disconnected.");
            _net.DisconnectPeer(peer);
            return;
        }

        if (payload.Length > _settings.MaxFrameBytes
            || !MessageFrame.TryReadKind(payload, out var kind)
            || kind > 1
            || MessageFrame.ReadContent(payload, out var nameBytes, out var body) != FrameError.None)
        {
            DroppedFrames++;
            return;
        }

        var name = _names.Get(nameBytes);
        if (name == SignIn.RequestName)
        {
            if (!SignIn.TryAnswer(this, peer, body))
            {
                DroppedFrames++;
            }

            return;
        }

        MessageReceived?.Invoke(new ServerMessage(peer.Id, kind, name, body.ToArray()));
    }

    /// <summary>Answers a discovery question (broadcast or sent straight) with the discovery answer.</summary>
    private void OnUnconnected(IPEndPoint sender, ReadOnlySpan<byte> payload)
    {
        if (payload.Length >= sizeof(int) && BinaryPrimitives.ReadInt32LittleEndian(payload) == DiscoveryQuestion)
        {
            Span<byte> answer = stackalloc byte[sizeof(int)];
            BinaryPrimitives.WriteInt32LittleEndian(answer, DiscoveryAnswer);
            _net.SendUnconnectedMessage(answer, sender);
        }
    }
}
