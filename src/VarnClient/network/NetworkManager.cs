using System.Net;
using System.Runtime.ExceptionServices;
using LiteNetLib;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.LuaBinding;
using VarnClient.Define;
using VarnClient.Network;
using VarnCommon.Network;

namespace VarnClient.Manager;

/// <summary>
/// The client's one connection to the game server over reliable UDP, in frames of a kind byte, a name and a
/// body: kind 0 goes to client-side handlers, kind 1 to the scripts. The library's events are drained once a
/// frame in <see cref="OnUpdate"/>, so every callback runs on the main thread.
/// </summary>
/// <remarks>
/// Only the server of the latest <see cref="Connect"/> is listened to: its frames, its connect and disconnect
/// events. The client accepts no incoming connections and follows a discovery answer only from that server.
/// </remarks>
public sealed partial class NetworkManager : BaseManager
{
    public const int DefaultDisconnectTimeout = 30000;

    /// <summary>The library's logic and send period, in milliseconds.</summary>
    public const int LibraryUpdateTime = 15;

    private readonly int _disconnectTimeout;
    private readonly int _localPort;
    private readonly FrameNameCache _names = new();
    private readonly List<ExceptionDispatchInfo> _failures = [];
#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<byte, BaseDispatcher> mDispatchers = [];
    private ConnectParam connParams;
#pragma warning restore IDE1006
    private NetPeer? _server;
    private IPEndPoint? _serverEndPoint;

    public NetworkManager()
        : this(DefaultDisconnectTimeout)
    {
    }

    /// <summary>A manager whose connections drop after <paramref name="disconnectTimeout"/> ms of silence.</summary>
    public NetworkManager(int disconnectTimeout)
        : this(disconnectTimeout, localPort: 0)
    {
    }

    /// <summary>A manager bound to <paramref name="localPort"/> (0: any free port) once initialized.</summary>
    internal NetworkManager(int disconnectTimeout, int localPort)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(disconnectTimeout);
        ArgumentOutOfRangeException.ThrowIfNegative(localPort);
        _disconnectTimeout = disconnectTimeout;
        _localPort = localPort;
    }

    /// <summary>The network library's client; none before <see cref="Initialize"/> and after <see cref="OnDispose"/>.</summary>
    public NetManager? mClient { get; private set; }

    /// <summary>Frames thrown away: malformed ones, kinds without a dispatcher, frames from a peer that is not the server.</summary>
    public int DroppedFrames { get; private set; }

    /// <summary>Whether the server of the latest <see cref="Connect"/> is connected now.</summary>
    public bool IsConnected => _server is { ConnectionState: ConnectionState.Connected };

    /// <summary>Sets up the dispatchers and starts the library client on a free port; logs "Client start failed" when it cannot.</summary>
    public override void Initialize()
    {
        if (mClient is not null)
        {
            throw new InvalidOperationException("The network manager is already initialized: it is initialized once per session.");
        }

        mDispatchers[(byte)ProtoType.CSProtoMsg] = new CSMsgDispatcher();
        mDispatchers[(byte)ProtoType.LuaProtoMsg] = new LuaMsgDispatcher();
        mClient = new NetManager(new ClientListener(this))
        {
            UnconnectedMessagesEnabled = true,
            UpdateTime = LibraryUpdateTime,
            DisconnectTimeout = _disconnectTimeout,
        };
        if (!mClient.Start(_localPort))
        {
            Log.Error("Client start failed");
            return;
        }

        isOnUpdate = true;
    }

    /// <summary>
    /// Connects to the game server with the connection key of the deployment, keeping the script callbacks of
    /// this connection (and letting go of the earlier ones).
    /// </summary>
    public void Connect(string addr, int port, LuaTableRef? luaClass, LuaFunctionRef? connectOK, LuaFunctionRef? disconnFunc)
    {
        ArgumentNullException.ThrowIfNull(addr);
        if (port is < IPEndPoint.MinPort + 1 or > IPEndPoint.MaxPort)
        {
            ReleaseAll(luaClass, connectOK, disconnFunc);
            throw new ArgumentOutOfRangeException(nameof(port), port, "The server port must be from 1 to 65535.");
        }

        ReleaseAll(connParams.luaClass, connParams.connFunc, connParams.disconnFunc);
        connParams = new ConnectParam(luaClass, connectOK, disconnFunc);
        Log.Warning("Connect Server Address:" + addr + " Port:" + port);
        ConnectTo(() => mClient?.Connect(addr, port, AppConst.Deployment.ConnectionKey));
    }

    /// <summary>Drains the library's event queue; a failure in a callback is raised once the queue is drained.</summary>
    public override void OnUpdate(float deltaTime)
    {
        mClient?.PollEvents();
        RaiseFailures();
    }

    /// <summary>Stops the library client and lets go of the script callbacks.</summary>
    public override void OnDispose()
    {
        mClient?.Stop();
        mClient = null;
        _server = null;
        isOnUpdate = false;
        ReleaseAll(connParams.luaClass, connParams.connFunc, connParams.disconnFunc);
        connParams = default;
        Log.Info("~NetworkManager was destroy");
    }

    /// <summary>The dispatcher of a frame kind; none before <see cref="Initialize"/>.</summary>
    public BaseDispatcher? GetDispatcher(ProtoType kind) => mDispatchers.GetValueOrDefault((byte)kind);

    public void OnConnected(NetPeer peer, string? disReason)
    {
        if (!IsServer(peer) || connParams.connFunc is not { } connFunc)
        {
            return;
        }

        connParams = connParams with { connFunc = null };
        try
        {
            connFunc.Call<LuaTableRef?, object?>(connParams.luaClass, null);
        }
        finally
        {
            connFunc.Release();
        }
    }

    public void OnDisconnected(NetPeer peer, string disReason)
    {
        if (!IsServer(peer))
        {
            return;
        }

        _server = null;
        var (luaClass, disconnFunc) = (connParams.luaClass, connParams.disconnFunc);
        if (disconnFunc is null)
        {
            return;
        }

        connParams = connParams with { luaClass = null, disconnFunc = null };
        try
        {
            disconnFunc.Call(luaClass, disReason);
        }
        finally
        {
            ReleaseAll(luaClass, null, disconnFunc);
        }
    }

    /// <summary>Keeps the failure of a library event for the end of the drain, so that the events behind it still run.</summary>
    internal void Defer(Exception failure) => _failures.Add(ExceptionDispatchInfo.Capture(failure));

    internal void OnDiscoveryAnswer(IPEndPoint sender)
    {
        if (mClient is null || mClient.ConnectedPeersCount > 0 || _serverEndPoint is null || !SameEndPoint(sender, _serverEndPoint))
        {
            return;
        }

        ConnectTo(() => mClient.Connect(sender, AppConst.Deployment.ConnectionKey));
    }

    private static bool SameEndPoint(IPEndPoint a, IPEndPoint b) => a.Port == b.Port && Plain(a.Address).Equals(Plain(b.Address));

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static void ReleaseAll(LuaTableRef? luaClass, LuaFunctionRef? first, LuaFunctionRef? second)
    {
        foreach (LuaReference? reference in (ReadOnlySpan<LuaReference?>)[luaClass, first, second])
        {
            if (reference is { IsReleased: false })
            {
                reference.Release();
            }
        }
    }

    private void ConnectTo(Func<NetPeer?> connect)
    {
        if (mClient is not { IsRunning: true })
        {
            return;
        }

        var peer = connect();
        if (peer is not null)
        {
            _server = peer;
            _serverEndPoint = new IPEndPoint(peer.Address, peer.Port);
        }
    }

    private bool IsServer(NetPeer peer) => ReferenceEquals(peer, _server);

    private void RaiseFailures()
    {
        if (_failures.Count == 0)
        {
            return;
        }

        var failures = _failures.ToArray();
        _failures.Clear();
        if (failures.Length == 1)
        {
            failures[0].Throw();
        }

        throw new AggregateException("Several network callbacks failed in one frame.", failures.Select(f => f.SourceException));
    }
}
