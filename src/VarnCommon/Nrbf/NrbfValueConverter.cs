namespace VarnCommon.Nrbf;

/// <summary>
/// A value recorded as a small class of primitive members (a vector, a colour) instead of through its own
/// fields: the class name and members it is written and read as, and how it turns into those members and back.
/// </summary>
/// <remarks>
/// On reading, a class record matches a converter by the last part of its class name and its member names alone,
/// so the library and namespace that a tool recorded for the type do not matter. A converter without
/// <c>toMembers</c> only reads: its value type is written as itself.
/// </remarks>
public sealed class NrbfValueConverter
{
    private readonly Func<object, object[]>? _toMembers;
    private readonly Func<object[], object> _fromMembers;

    public NrbfValueConverter(
        Type valueType,
        string className,
        string libraryName,
        IReadOnlyList<(string Name, NrbfPrimitiveType Type)> members,
        Func<object, object[]>? toMembers,
        Func<object[], object> fromMembers)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ArgumentNullException.ThrowIfNull(members);
        ValueType = valueType;
        ClassName = className;
        LibraryName = libraryName;
        Members = members;
        ShortName = className[(className.LastIndexOf('.') + 1)..];
        _toMembers = toMembers;
        _fromMembers = fromMembers ?? throw new ArgumentNullException(nameof(fromMembers));
    }

    public Type ValueType { get; }

    /// <summary>The full class name written for the value, such as "Morrowfenwick.Engine.Vector3".</summary>
    public string ClassName { get; }

    public string LibraryName { get; }

    public IReadOnlyList<(string Name, NrbfPrimitiveType Type)> Members { get; }

    /// <summary>The last part of <see cref="ClassName"/>, which is all a reader compares.</summary>
    public string ShortName { get; }

    public bool CanWrite => _toMembers is not null;

    /// <summary>The member values of <paramref name="value"/>, in member order.</summary>
    public object[] ToMembers(object value) =>
        (_toMembers ?? throw new InvalidOperationException($"{ClassName} is only read, never written."))(value);

    /// <summary>The value made of member values given in member order.</summary>
    public object FromMembers(object[] values) => _fromMembers(values);
}
