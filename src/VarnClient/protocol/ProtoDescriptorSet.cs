using Google.Protobuf;
using Google.Protobuf.Reflection;
using PbCommon;
using PbUser;

namespace VarnClient.Network;

/// <summary>
/// The game server's schemas as one serialized FileDescriptorSet ("common.proto", then "pbuser.proto", which
/// imports it), built from the descriptors compiled into the protocol classes, so that the scripts' "pb2" and
/// "protobuf.c" can load them without reading a file.
/// </summary>
public static class ProtoDescriptorSet
{
    private static readonly byte[] Serialized = Build();

    /// <summary>A copy of the serialized set.</summary>
    public static byte[] Bytes => (byte[])Serialized.Clone();

    /// <summary>The set itself, for the binding, which copies it into a Lua string anyway.</summary>
    internal static byte[] Shared => Serialized;

    private static byte[] Build()
    {
        var set = new FileDescriptorSet();
        foreach (var file in (FileDescriptor[])[CommonReflection.Descriptor, PbuserReflection.Descriptor])
        {
            set.File.Add(FileDescriptorProto.Parser.ParseFrom(file.SerializedData));
        }

        return set.ToByteArray();
    }
}
