/*
 * Forwards the network library's callbacks to the enclosing GameServer, which keeps the rules and
 * the counters. GameServer gives an instance to its NetManager, and the callbacks run inside
 * PollEvents, on the thread that called it. Connection requests and received bytes go to private
 * methods of the server, connects, disconnects and socket errors become log lines, and the
 * remaining events are ignored.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Morrowfenwick.Server;

public sealed partial class GameServer
{
    /// <summary>Takes the library's events for the server while it polls.</summary>
    private sealed class Listener : INetEventListener
    {
        private readonly GameServer _server;

        public Listener(GameServer server)
        {
            _server = server;
        }

        public void OnConnectionRequest(ConnectionRequest request) => _server.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer) => _server._log($"Client {peer.Id} connected from {peer}.");

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) =>
            _server._log($"Client {peer.Id} disconnected: {disconnectInfo.Reason}.");

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            try
            {
                // The span views the reader's buffer, so OnReceive must finish with it before
                // returning; it copies the body with ToArray before raising MessageReceived.
                _server.OnReceive(peer, reader.GetRemainingBytesSpan());
            }
            finally
            {
                // Runs in finally because a MessageReceived subscriber may throw, and the reader
                // must still go back to the library.
                reader.Recycle();
            }
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
            try
            {
                _server.OnUnconnected(remoteEndPoint, reader.GetRemainingBytesSpan());
            }
            finally
            {
                reader.Recycle();
            }
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => _server._log($"Network error with {endPoint}: {socketError}.");

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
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
}
