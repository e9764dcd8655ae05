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

    /// <summary>A nullable value: none, or its value recorded as the value type records it.</summary>
    Nullable,
}
