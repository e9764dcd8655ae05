using LiteNetLib.Utils;
using VarnClient.Define;

namespace VarnClient.Network;

/// <summary>A packet record of the object manager's pool: a kind and a data writer, cleared when it goes back.</summary>
public sealed class PacketData
{
#pragma warning disable IDE1006, CA1051 // the documented field names
    public ProtoType protocal;
    public NetDataWriter? writer;
#pragma warning restore IDE1006, CA1051

    public void Reset()
    {
        writer = null;
        protocal = ProtoType.CSProtoMsg;
    }
}
