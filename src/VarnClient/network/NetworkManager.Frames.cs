using Google.Protobuf;
using LiteNetLib;
using VarnClient.Define;
using VarnClient.Network;
using VarnCommon.Network;

namespace VarnClient.Manager;

public sealed partial class NetworkManager
{
    private byte[] _sendBuffer = new byte[256];

    /// <summary>Sends <paramref name="bytes"/> as the body of a kind 0 message; no bytes send nothing.</summary>
    public void SendData(string protoName, byte[]? bytes)
    {
        if (bytes is not null)
        {
            SendDataInternal(ProtoType.CSProtoMsg, protoName, bytes);
        }
    }

    /// <summary>Sends the message's standard binary form as the body of a kind 0 message; no message sends nothing.</summary>
    public void SendData(string protoName, IMessage? msg)
    {
        if (msg is null || !CanSend)
        {
            return;
        }

        var bodyLength = msg.CalculateSize();
        var size = MessageFrame.SizeOf(protoName, bodyLength);
        msg.WriteTo(MessageFrame.WriteHeader(SendBuffer(size), (byte)ProtoType.CSProtoMsg, protoName, bodyLength));
        _server!.Send(_sendBuffer, 0, size, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Sends the script's bytes as the body of a kind 1 message; a buffer without bytes sends nothing.</summary>
    public void SendData(string protoName, LuaByteBuffer luaBuffer)
    {
        if (luaBuffer.buffer is { Length: > 0 } bytes)
        {
            SendDataInternal(ProtoType.LuaProtoMsg, protoName, bytes);
        }
    }

    public void OnReceived(NetPeer peer, NetPacketReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (IsServer(peer))
        {
            Receive(reader.GetRemainingBytesSpan());
        }
        else
        {
            DroppedFrames++;
        }
    }

    /// <summary>
    /// Dispatches one frame. A kind without a dispatcher is dropped unread; a frame whose lengths do not fit the
    /// payload is dropped; the body is copied, since the library reuses its buffer after the event.
    /// </summary>
    internal void Receive(ReadOnlySpan<byte> payload)
    {
        if (!MessageFrame.TryReadKind(payload, out var kind)
            || !mDispatchers.TryGetValue(kind, out var dispatcher)
            || MessageFrame.ReadContent(payload, out var name, out var body) != FrameError.None)
        {
            DroppedFrames++;
            return;
        }

        dispatcher.OnMessage(_names.Get(name), body.ToArray());
    }

    private bool CanSend => mClient is not null && IsConnected;

    private void SendDataInternal(ProtoType kind, string protoName, ReadOnlySpan<byte> body)
    {
        if (!CanSend)
        {
            return;
        }

        var size = MessageFrame.SizeOf(protoName, body.Length);
        MessageFrame.Write(SendBuffer(size), (byte)kind, protoName, body);
        _server!.Send(_sendBuffer, 0, size, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The reused send buffer, grown to hold <paramref name="size"/> bytes; the library copies what is sent.</summary>
    private Span<byte> SendBuffer(int size)
    {
        if (_sendBuffer.Length < size)
        {
            _sendBuffer = new byte[Math.Max(size, _sendBuffer.Length * 2)];
        }

        return _sendBuffer.AsSpan(0, size);
    }
}
