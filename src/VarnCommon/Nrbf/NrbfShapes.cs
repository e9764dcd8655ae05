/*
 * Builds one shape per type on demand and caches it, so that a whole type graph is checked as soon
 * as its root type is asked for. Of looks in the cache and calls Make on a miss; Make picks the
 * kind and sends element, key and value types through Checked, which comes back to Of, so nested
 * types are resolved by recursion. Classes and structs go to MakeComposite, which collects their
 * fields and checks each field type in the same way. NameOf and LibraryOf give the names recorded
 * on writing, while Matches and ReaderFor compare recorded names with types, both leaning on the
 * converter list.
 */
using System.Reflection;
using System.Reflection.Metadata;

namespace VarnCommon.Nrbf;

/// <summary>
/// Works out and keeps the <see cref="NrbfShape"/> of each type a graph uses. The types that can be recorded are
/// primitives, strings, enumerations, the converters' value types, one-dimensional arrays, generic lists and maps,
/// and classes and structs marked serializable whose fields are all of such types.
/// </summary>
internal sealed class NrbfShapes
{
    private const string CoreLibrary = "mscorlib";

    /// <summary>
    /// Serves two lookups: the primitive types themselves and the underlying types of enumerations.
    /// A type missing here falls through to the later branches of Make.
    /// </summary>
    private static readonly Dictionary<Type, NrbfPrimitiveType> Primitives = new()
    {
        [typeof(bool)] = NrbfPrimitiveType.Boolean,
        [typeof(byte)] = NrbfPrimitiveType.Byte,
        [typeof(char)] = NrbfPrimitiveType.Char,
        [typeof(double)] = NrbfPrimitiveType.Double,
        [typeof(short)] = NrbfPrimitiveType.Int16,
        [typeof(int)] = NrbfPrimitiveType.Int32,
        [typeof(long)] = NrbfPrimitiveType.Int64,
        [typeof(sbyte)] = NrbfPrimitiveType.SByte,
        [typeof(float)] = NrbfPrimitiveType.Single,
        [typeof(ushort)] = NrbfPrimitiveType.UInt16,
        [typeof(uint)] = NrbfPrimitiveType.UInt32,
        [typeof(ulong)] = NrbfPrimitiveType.UInt64,
    };

    /// <summary>
    /// The order counts: each lookup takes the first converter that fits, so of two writing
    /// converters for one value type the earlier one decides the recorded name.
    /// </summary>
    private readonly IReadOnlyList<NrbfValueConverter> _converters;
    /// <summary>
    /// Filled by Of and also by MakeComposite, which registers a shape early. It is a plain
    /// dictionary without a lock, so callers must not ask for shapes from several threads at once.
    /// </summary>
    private readonly Dictionary<Type, NrbfShape> _shapes = [];

    public NrbfShapes(IReadOnlyList<NrbfValueConverter> converters)
    {
        ArgumentNullException.ThrowIfNull(converters);
        _converters = converters;
    }

    public static bool TryPrimitive(Type type, out NrbfPrimitiveType primitive) => Primitives.TryGetValue(type, out primitive);

    /// <summary>The shape of <paramref name="type"/>; a type that cannot be recorded is an <see cref="ArgumentException"/>.</summary>
    public NrbfShape Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!_shapes.TryGetValue(type, out var shape))
        {
            // Make can add other entries to the cache while it recurses. For a class or struct it
            // has already stored this very shape, and the assignment below just stores it again.
            shape = Make(type);
            _shapes[type] = shape;
        }

        return shape;
    }

    /// <summary>A converter that reads records named like <paramref name="shortName"/> into <paramref name="type"/>.</summary>
    public NrbfValueConverter? ReaderFor(Type type, string shortName) =>
        _converters.FirstOrDefault(c => c.ValueType == type && string.Equals(c.ShortName, shortName, StringComparison.Ordinal));

    /// <summary>
    /// Whether a recorded type name stands for <paramref name="type"/>: the same full name, libraries aside, with
    /// generic arguments and array elements compared the same way; a converter's value type also answers to the
    /// last part of its converter's class name.
    /// </summary>
    public bool Matches(TypeName name, Type type)
    {
        if (type.IsArray)
        {
            // Only vectors match, and jagged arrays are peeled one level per call: int[][]
            // compares int[] with int[], then int with int.
            return name.IsSZArray && type.IsSZArray && Matches(name.GetElementType(), type.GetElementType()!);
        }

        if (type.IsConstructedGenericType)
        {
            // The open definitions are compared by full name first, such as
            // System.Collections.Generic.List`1, which leaves out the library recorded for each
            // argument. The arguments are then matched by recursion, so a converter's short name
            // also works inside a list.
            if (!name.IsConstructedGenericType
                || !string.Equals(name.GetGenericTypeDefinition().FullName, type.GetGenericTypeDefinition().FullName, StringComparison.Ordinal))
            {
                return false;
            }

            var recorded = name.GetGenericArguments();
            var arguments = type.GetGenericArguments();
            return recorded.Length == arguments.Length && recorded.Zip(arguments).All(pair => Matches(pair.First, pair.Second));
        }

        // The type is plain from here on, so a recorded array or generic name cannot stand for it,
        // even if its last part looks like a converter's short name.
        if (name.IsArray || name.IsConstructedGenericType)
        {
            return false;
        }

        // Converters that only read count here too, unlike in WriterFor, because this question is
        // asked of names that were already recorded.
        return string.Equals(name.FullName, type.FullName, StringComparison.Ordinal)
            || _converters.Any(c => c.ValueType == type && string.Equals(c.ShortName, name.Name, StringComparison.Ordinal));
    }

    /// <summary>The class name recorded for a type: the full name, generic arguments in double brackets with their library.</summary>
    public string NameOf(Type type)
    {
        if (type.IsArray)
        {
            return NameOf(type.GetElementType()!) + "[]";
        }

        if (type.IsConstructedGenericType)
        {
            // Core types have no library of their own, but a bracketed argument needs one, so the
            // core library's name is filled in. Dictionary<string, int[]> gives
            // System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.Int32[],
            // mscorlib]].
            var arguments = type.GetGenericArguments().Select(a => "[" + NameOf(a) + ", " + (LibraryOf(a) ?? CoreLibrary) + "]");
            return type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", arguments) + "]";
        }

        return WriterFor(type)?.ClassName ?? type.FullName ?? type.Name;
    }

    /// <summary>The library recorded for a type; none for the core library's own types and arrays of them.</summary>
    public string? LibraryOf(Type type)
    {
        // A loop rather than a single step, so that a jagged array ends at its innermost element
        // type.
        while (type.IsArray)
        {
            type = type.GetElementType()!;
        }

        if (WriterFor(type) is { } converter)
        {
            return converter.LibraryName;
        }

        // A generic type is judged by the assembly of its definition: a List of some other
        // library's class still yields none, and that library shows up only inside the brackets
        // NameOf writes.
        return type.Assembly == typeof(object).Assembly ? null : type.Assembly.GetName().Name;
    }

    /// <summary>
    /// Skips converters that only read, so their value types are named and shaped as themselves
    /// when written.
    /// </summary>
    private NrbfValueConverter? WriterFor(Type type) => _converters.FirstOrDefault(c => c.ValueType == type && c.CanWrite);

    /// <summary>
    /// The order of the tests decides the kind. A converter goes before the enumeration and field
    /// branches so that it replaces the type's own layout, and Nullable, List and Dictionary go
    /// before MakeComposite, which would otherwise record them by their private fields.
    /// </summary>
    private NrbfShape Make(Type type)
    {
        if (Primitives.TryGetValue(type, out var primitive))
        {
            return new NrbfShape { Type = type, Kind = NrbfShapeKind.Primitive, Name = type.FullName!, Primitive = primitive };
        }

        if (type == typeof(string))
        {
            return new NrbfShape { Type = type, Kind = NrbfShapeKind.String, Name = type.FullName! };
        }

        if (WriterFor(type) is { } converter)
        {
            return new NrbfShape
            {
                Type = type, Kind = NrbfShapeKind.Converted, Name = converter.ClassName, Library = converter.LibraryName, Converter = converter,
            };
        }

        if (type.IsEnum)
        {
            return new NrbfShape
            {
                Type = type, Kind = NrbfShapeKind.Enum, Name = NameOf(type), Library = LibraryOf(type),
                Primitive = Primitives.TryGetValue(Enum.GetUnderlyingType(type), out var underlying)
                    ? underlying
                    : throw Unsupported(type, "its underlying type is not an integer type"),
            };
        }

        if (type.IsArray)
        {
            // int[][] passes as an array whose element is int[], while int[,] is refused because
            // it is not a vector.
            return type.IsSZArray
                ? new NrbfShape { Type = type, Kind = NrbfShapeKind.Array, Name = NameOf(type), Library = LibraryOf(type), Element = Checked(type.GetElementType()!) }
                : throw Unsupported(type, "only one-dimensional arrays with a zero lower bound are recorded");
        }

        if (Nullable.GetUnderlyingType(type) is { } valueType)
        {
            // Takes the name of the value type, not of Nullable itself: int? is named System.Int32
            // and has int as its element.
            return new NrbfShape { Type = type, Kind = NrbfShapeKind.Nullable, Name = NameOf(valueType), Element = Checked(valueType) };
        }

        if (type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new NrbfShape { Type = type, Kind = NrbfShapeKind.List, Name = NameOf(type), Element = Checked(type.GetGenericArguments()[0]) };
        }

        if (type.IsConstructedGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var arguments = type.GetGenericArguments();
            return new NrbfShape
            {
                Type = type, Kind = NrbfShapeKind.Dictionary, Name = NameOf(type), Element = Checked(arguments[0]), Value = Checked(arguments[1]),
            };
        }

        return MakeComposite(type);
    }

    /// <summary>
    /// Gives the shape of a class or struct from its instance fields, or throws if the type, one of
    /// its base classes or any type it reaches through its fields cannot be recorded.
    /// </summary>
    private NrbfShape MakeComposite(Type type)
    {
        // A field declared as object, an interface or an abstract class ends here as well, since
        // shapes follow declared types and such a type does not tell which fields a value has.
        if (type.IsAbstract || type.IsInterface || type == typeof(object) || typeof(Delegate).IsAssignableFrom(type)
            || type.IsPointer || type.IsByRef || type.ContainsGenericParameters)
        {
            throw Unsupported(type, "values of it cannot be recorded by their fields");
        }

        var chain = new List<Type>();
        // Walks from the type up to its root and inserts each level at the front, so for C : B : A
        // the chain is A, B, C and the base fields come first.
        for (var level = type; level is not null && level != typeof(object) && level != typeof(ValueType); level = level.BaseType)
        {
            // Asked of each level on its own, because a mark on a derived class says nothing about
            // its base.
            if (!level.IsDefined(typeof(SerializableAttribute), inherit: false))
            {
                throw Unsupported(type, level == type ? "it is not marked serializable" : $"its base class {level.FullName} is not marked serializable");
            }

            chain.Insert(0, level);
        }

        var fields = new List<FieldInfo>();
        var discarded = new HashSet<FieldInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in chain)
        {
            // DeclaredOnly yields each field once, at the level that declares it. That is also the
            // only level where reflection returns a base class's private fields.
            foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipped before the name check, so a field left out of the record cannot clash
                // with one that is in it.
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                // Members are told apart by name alone, so a private field in a base class and one
                // of the same name in a derived class cannot both be recorded. Names differing
                // only in case are distinct.
                if (!names.Add(field.Name))
                {
                    throw Unsupported(type, $"two of its fields are named '{field.Name}'");
                }

                fields.Add(field);
                // The field stays in the list and is still written; the set only tells a reader to
                // drop its value.
                if (field.IsDefined(typeof(DiscardedOnReadAttribute), inherit: false))
                {
                    discarded.Add(field);
                }
            }
        }

        var shape = new NrbfShape
        {
            Type = type,
            Kind = type.IsValueType ? NrbfShapeKind.Struct : NrbfShapeKind.Class,
            Name = NameOf(type),
            Library = LibraryOf(type),
            Fields = fields,
            Discarded = discarded,
        };

        // Registered before the fields are checked, so that a type may hold fields of its own type.
        _shapes[type] = shape;
        foreach (var field in fields)
        {
            // Called for its effect on the cache and for its exception; the result is not needed.
            // A Node with a List<Node> field ends the recursion here, as the list finds Node
            // already registered.
            Checked(field.FieldType);
        }

        return shape;
    }

    /// <summary>
    /// Makes sure a shape exists and hands the type back, so that a check fits inside an
    /// initializer. Looking in the cache first is what stops types that refer to themselves from
    /// recursing without end.
    /// </summary>
    private Type Checked(Type type)
    {
        if (!_shapes.ContainsKey(type))
        {
            Of(type);
        }

        return type;
    }

    private static ArgumentException Unsupported(Type type, string reason) =>
        new($"The type {type.FullName} cannot be serialized: {reason}.", nameof(type));
}
