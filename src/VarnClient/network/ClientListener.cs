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
        try
        {
            netMgr.OnConnected(peer, null);
        }
        catch (Exception e)
        {
            netMgr.Defer(e);
        }

        Log.Warning("[CLIENT] OnPeerConnected: " + peer.Id);
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            netMgr.OnReceived(peer, reader);
        }
        catch (Exception e)
        {
            netMgr.Defer(e);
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
                netMgr.OnDiscoveryAnswer(remoteEndPoint);
            }
        }
        catch (Exception e)
        {
            netMgr.Defer(e);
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
        try
        {
            netMgr.OnDisconnected(peer, reason);
        }
        catch (Exception e)
        {
            netMgr.Defer(e);
        }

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
