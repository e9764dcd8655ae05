using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>How each field kind travels on the wire.</summary>
internal static class ProtobufWire
{
    public static WireFormat.WireType TypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        _ => WireFormat.WireType.Varint,
    };

    /// <summary>Only scalar kinds may travel packed; a descriptor's packed flag is not checked against the kind.</summary>
    public static bool IsPackable(FieldType type) =>
        type is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);
}
