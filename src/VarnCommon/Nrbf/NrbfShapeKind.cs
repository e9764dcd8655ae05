namespace VarnCommon.Nrbf;

/// <summary>How a type is recorded in a stream.</summary>
internal enum NrbfShapeKind
{
    Primitive,
    String,
    Enum,
    Converted,
    Struct,
    Class,
    List,
    Dictionary,
    Array,
}
