using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Manager;

namespace VarnClient.Network;

/// <summary>
/// Takes the network library's events while <see cref="NetworkManager"/> drains them in its frame tick, and
/// hands them to it. A failure in one event is kept for the end of the drain, so the events behind it are
/// not lost; the manager raises it then.
/// </summary>
public sealed class ClientListener : INetEventListener
{
#pragma warning disable IDE1006 // the documented field name
    private readonly NetworkManager netMgr;
#pragma warning restore IDE1006

    public ClientListener(NetworkManager netMgr)
    {
        ArgumentNullException.ThrowIfNull(netMgr);
        this.netMgr = netMgr;
    }

    public void OnPeerConnected(NetPeer peer)
    {
        netMgr.Guard(() => netMgr.OnConnected(peer, null));
        Log.Warning("[CLIENT] OnPeerConnected: " + peer.Id);
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            netMgr.Guard(() => netMgr.OnReceived(peer, reader));
        }
        finally
        {
            reader.Recycle();
        }
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Log.Error("[CLIENT] error! " + socketError);

    /// <summary>A discovery answer: connects to the server it comes from, when that is the one asked for and no connection stands.</summary>
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        try
        {
            if (messageType != UnconnectedMessageType.BasicMessage)
            {
                return;
            }

            Log.Info("[CLIENT] Received discovery response. Connecting to: " + remoteEndPoint);
            var payload = reader.GetRemainingBytesSpan();
            if (payload.Length >= sizeof(int) && BinaryPrimitives.ReadInt32LittleEndian(payload) == 1)
            {
                netMgr.Guard(() => netMgr.OnDiscoveryAnswer(remoteEndPoint));
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>The client accepts no incoming connections; refusing at once frees the request.</summary>
    public void OnConnectionRequest(ConnectionRequest request) => request.RejectForce();

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        var reason = disconnectInfo.Reason.ToString();
        netMgr.Guard(() => netMgr.OnDisconnected(peer, reason));
        Log.Info("[CLIENT] We disconnected because " + reason);
    }

    public void OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
