using System.Net;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using VarnClient.Define;
using VarnClient.Handler;
using VarnClient.Manager;
using VarnCommon.Network;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Messages a second received over loopback, side by side: a bare client of the network library that only
/// takes each payload, against <see cref="NetworkManager"/> reading the client's frame and handing each body
/// (copied, as the frame requires) to the default handler. Both get the same framed bytes, so the difference
/// is the client's own work. One sender feeds both; an operation is a batch of
/// <see cref="Batch"/> reliable ordered messages, so the allocation column divided by it is per message.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkNetworkReceive
{
    public const int Batch = 1000;
    private const int BodyLength = 64;

    private NetManager _sender = null!;
    private NetManager _bare = null!;
    private NetPeer _toBare = null!;
    private NetPeer _toManager = null!;
    private NetworkManager _manager = null!;
    private DefaultHandler _handler = null!;
    private byte[] _framedMessage = null!;
    private int _bareReceived;

    [GlobalSetup]
    public void Setup()
    {
        var senderEvents = new EventBasedNetListener();
        var peers = new List<NetPeer>();
        senderEvents.ConnectionRequestEvent += request => request.AcceptIfKey(AppConst.Deployment.ConnectionKey);
        senderEvents.PeerConnectedEvent += peers.Add;
        _framedMessage = new byte[MessageFrame.SizeOf(Protocal.Default, BodyLength)];
        MessageFrame.Write(_framedMessage, (byte)ProtoType.CSProtoMsg, Protocal.Default, new byte[BodyLength]);
        _sender = new NetManager(senderEvents) { UpdateTime = NetworkManager.LibraryUpdateTime };
        Check(_sender.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));

        var bareEvents = new EventBasedNetListener();
        bareEvents.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            if (reader.GetRemainingBytesSpan().Length == _framedMessage.Length)
            {
                _bareReceived++;
            }

            reader.Recycle();
        };
        _bare = new NetManager(bareEvents) { UpdateTime = NetworkManager.LibraryUpdateTime };
        Check(_bare.Start());
        _bare.Connect(new IPEndPoint(IPAddress.Loopback, _sender.LocalPort), AppConst.Deployment.ConnectionKey);
        Until(() => peers.Count == 1, () => _bare.PollEvents());
        _toBare = peers[0];

        _manager = new NetworkManager();
        _manager.Initialize();
        _manager.Connect("127.0.0.1", _sender.LocalPort, null, null, null);
        Until(() => peers.Count == 2 && _manager.IsConnected, () => _manager.OnUpdate(0f));
        _toManager = peers[1];
        _handler = (DefaultHandler)((CSMsgDispatcher)_manager.GetDispatcher(ProtoType.CSProtoMsg)!).GetHandler(Protocal.Default)!;


        void Until(Func<bool> condition, Action poll)
        {
            for (var i = 0; i < 10_000_000 && !condition(); i++)
            {
                _sender.PollEvents();
                poll();
                Thread.Yield();
            }

            Check(condition());
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _manager.OnDispose();
        _bare.Stop();
        _sender.Stop();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public int BareLibraryClient()
    {
        var goal = _bareReceived + Batch;
        Send(_toBare, _framedMessage);
        while (_bareReceived < goal)
        {
            _bare.PollEvents();
        }

        return _bareReceived;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int NetworkManagerWithFrame()
    {
        var goal = _handler.Received + Batch;
        Send(_toManager, _framedMessage);
        while (_handler.Received < goal)
        {
            _manager.OnUpdate(0f);
        }

        return _handler.Received;
    }

    private void Send(NetPeer peer, byte[] message)
    {
        for (var i = 0; i < Batch; i++)
        {
            peer.Send(message, DeliveryMethod.ReliableOrdered);
        }

        _sender.TriggerUpdate();
    }

    private static void Check(bool condition)
    {
        if (!condition)
        {
            throw new InvalidOperationException("The loopback peers did not come up.");
        }
    }
}
