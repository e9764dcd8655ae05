using System.Reflection;

namespace VarnCommon.Nrbf;

/// <summary>What the writer and the reader know of one type: how it is recorded, under which class name, with which members.</summary>
internal sealed class NrbfShape
{
    public required Type Type { get; init; }

    public required NrbfShapeKind Kind { get; init; }

    /// <summary>The class name recorded for the type, without library.</summary>
    public required string Name { get; init; }

    /// <summary>The library recorded for the type; none for the core library, whose classes are recorded as system classes.</summary>
    public string? Library { get; init; }

    public NrbfPrimitiveType Primitive { get; init; }

    public NrbfValueConverter? Converter { get; init; }

    /// <summary>The element type of an array or list, the key type of a map.</summary>
    public Type? Element { get; init; }

    /// <summary>The value type of a map.</summary>
    public Type? Value { get; init; }

    /// <summary>The fields of a class or struct, base classes first; each is one member of its record.</summary>
    public IReadOnlyList<FieldInfo> Fields { get; init; } = [];

    /// <summary>Whether a field is written but dropped on reading.</summary>
    public IReadOnlySet<FieldInfo> Discarded { get; init; } = new HashSet<FieldInfo>();

    /// <summary>Whether values of the type are objects of their own (referenced by id) rather than written in place.</summary>
    public bool IsReference => Kind is NrbfShapeKind.Class or NrbfShapeKind.List or NrbfShapeKind.Dictionary or NrbfShapeKind.Array;
}
