/*
 * Turns a decoded record stream into live objects by walking the expected types, not the stream.
 * Read decodes the whole stream into records, checks the root's type name, then hands the root to
 * Map under Guard. Map picks a method by the place's shape, and the composite, list, map and array
 * methods call Map again for what they hold, with a longer path and one more level of depth. A
 * reader serves one graph, since the table of made objects and the element count run through the
 * whole walk.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace VarnCommon.Nrbf;

/// <summary>
/// Reads one MS-NRBF stream into an object graph of the types it is asked for, through the safe decoder. The
/// expected types lead: a record is only ever turned into the type its place declares, classes are matched by
/// name (libraries are not compared), and nothing in the stream can name a type to be made.
/// </summary>
/// <remarks>
/// Bounds: nesting deeper than <see cref="MaxDepth"/>, and more than <see cref="MaxElements"/> array elements in
/// one graph, are refused before anything is allocated for them; cycles and shared objects become shared
/// objects, as they were written. Every fault of the stream is an <see cref="NrbfFormatException"/> naming the
/// source and the member path where it was met.
/// </remarks>
public sealed class NrbfGraphReader
{
    /// <summary>How deeply values may nest: a table row inside its list inside its table is four levels.</summary>
    public const int MaxDepth = 64;

    /// <summary>How many array elements one graph may hold in all, nulls included.</summary>
    public const int MaxElements = 1 << 20;

    /// <summary>
    /// A type name the writer cut short is not pieced together again, and the node limit bounds how
    /// complex a generic or array type name the decoder will parse.
    /// </summary>
    private static readonly PayloadOptions Options = new()
    {
        UndoTruncatedTypeNames = false,
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 },
    };

    private readonly NrbfShapes _shapes;
    private readonly string _source;
    /// <summary>
    /// Objects already made, by record id. Each is entered before its members or elements are
    /// mapped, so a reference back to it ends here instead of recursing. Structs and enums are not
    /// entered.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _made = [];
    /// <summary>
    /// A running total over all arrays of the graph. It is a long because one more array length
    /// could carry an int past its range before the bound is checked.
    /// </summary>
    private long _elements;

    private NrbfGraphReader(IReadOnlyList<NrbfValueConverter> converters, string source)
    {
        _shapes = new NrbfShapes(converters);
        _source = source;
    }

    /// <summary>
    /// The graph in <paramref name="stream"/> as a <paramref name="expected"/>; none when the root records another
    /// class. <paramref name="source"/> names the stream in errors.
    /// </summary>
    /// <exception cref="NrbfFormatException">The stream is not a well-formed graph of the expected types.</exception>
    public static object? Read(Stream stream, Type expected, IReadOnlyList<NrbfValueConverter> converters, string source)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(expected);
        var reader = new NrbfGraphReader(converters, source);
        var shape = reader._shapes.Of(expected);
        // Checked outside Guard on purpose: a wrong expected type is the caller's mistake, and
        // Guard would turn this ArgumentException into a fault of the stream.
        if (!shape.IsReference)
        {
            throw new ArgumentException($"A graph's root is an object of a class, an array, a list or a map, not {expected.FullName}.", nameof(expected));
        }

        var root = Decode(stream, source);
        // The root sits at depth 0 and its path starts with the expected type's short name. A root
        // of another class gives null rather than an error, so callers can tell "something else"
        // from "damaged".
        return reader.Guard(() => reader._shapes.Matches(root.TypeName, expected) ? reader.Map(shape, root, expected.Name, 0) : null);
    }

    public static T? Read<T>(Stream stream, IReadOnlyList<NrbfValueConverter> converters, string source)
        where T : class => (T?)Read(stream, typeof(T), converters, source);

    private static SerializationRecord Decode(Stream stream, string source)
    {
        try
        {
            // The stream belongs to the caller and stays open after decoding.
            return NrbfDecoder.Decode(stream, Options, leaveOpen: true);
        }
        catch (EndOfStreamException e)
        {
            // EndOfStreamException is an IOException, so this clause must stay ahead of the
            // general one or truncation would lose its own message.
            throw new NrbfFormatException($"{source} is truncated: it ends inside a record.", e);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or DecoderFallbackException
            or ArgumentException or FormatException or OverflowException or IOException)
        {
            throw new NrbfFormatException($"{source} is not a readable object graph: {e.Message}", e);
        }
    }

    /// <summary>Turns the decoder's own complaints about records met while mapping into errors of this stream.</summary>
    private object? Guard(Func<object?> map)
    {
        try
        {
            // Faults raised by the mapping code are already NrbfFormatException, which the filter
            // below does not list, so they pass through with their member path intact.
            return map();
        }
        catch (Exception e) when (e is SerializationException or InvalidOperationException or InvalidCastException
            or KeyNotFoundException or ArgumentException or OverflowException)
        {
            throw new NrbfFormatException($"{_source} does not hold a valid graph: {e.Message}", e);
        }
    }

    /// <summary>A value of <paramref name="shape"/>'s type from a member value or array element as the decoder gives it.</summary>
    private object? Map(NrbfShape shape, object? raw, string path, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Fault(path, $"values nest deeper than {MaxDepth} levels");
        }

        // Converters come before the switch because a converted value arrives as a class record
        // even where the place is not a class. A nullable place gets here twice, first as itself
        // and then as its element type.
        if (raw is ClassRecord converted && shape.Kind is not (NrbfShapeKind.Class or NrbfShapeKind.Struct or NrbfShapeKind.List or NrbfShapeKind.Dictionary)
            && _shapes.ReaderFor(shape.Type, converted.TypeName.Name) is { } converter)
        {
            return Convert(converter, converted, path);
        }

        switch (shape.Kind)
        {
            case NrbfShapeKind.Primitive:
                // The type must be exact, with no widening: an Int32 recorded where a long is
                // declared is refused, and so is null.
                return raw is not null && raw.GetType() == shape.Type ? raw : throw Mismatch(path, shape, raw);
            case NrbfShapeKind.String:
                return raw is null or string ? raw : throw Mismatch(path, shape, raw);
            case NrbfShapeKind.Converted:
                // Reached only when no converter took the value, so whatever is here, null
                // included, does not fit.
                throw Mismatch(path, shape, raw);
            case NrbfShapeKind.Enum:
                return MapEnum(shape, raw, path);
            case NrbfShapeKind.Nullable:
                // Unwrapping a nullable adds no nesting, so the depth stays the same.
                return raw is null ? null : Map(_shapes.Of(shape.Element!), raw, path, depth);
        }

        if (raw is null)
        {
            return shape.Kind == NrbfShapeKind.Struct ? throw Mismatch(path, shape, raw) : null;
        }

        if (raw is not SerializationRecord record || !_shapes.Matches(record.TypeName, shape.Type))
        {
            throw Mismatch(path, shape, raw);
        }

        // Two places that refer to one record get the same instance. The lookup follows the name
        // check, so a shared record is still held against the type each place declares.
        if (shape.IsReference && _made.TryGetValue(record.Id, out var made))
        {
            return made;
        }

        // A record whose name matches but which is of the wrong record kind fails the cast, and
        // Guard reports that as a fault of the stream.
        return shape.Kind switch
        {
            NrbfShapeKind.Array => MapArray(shape, (ArrayRecord)record, path, depth),
            NrbfShapeKind.List => MapList(shape, (ClassRecord)record, path, depth),
            NrbfShapeKind.Dictionary => MapDictionary(shape, (ClassRecord)record, path, depth),
            _ => MapComposite(shape, (ClassRecord)record, path, depth),
        };
    }

    private object MapEnum(NrbfShape shape, object? raw, string path)
    {
        if (raw is not ClassRecord record || !_shapes.Matches(record.TypeName, shape.Type))
        {
            throw Mismatch(path, shape, raw);
        }

        RequireMembers(record, ["value__"], path);
        var value = record.GetRawValue("value__");
        var underlying = Enum.GetUnderlyingType(shape.Type);
        // The recorded number must have the enum's own underlying type: for ResPlaceType, a byte
        // enum, an Int32 1 is refused. Numbers without a named constant are accepted.
        return value is not null && value.GetType() == underlying
            ? Enum.ToObject(shape.Type, value)
            : throw Fault(path + ".value__", $"expected {underlying.Name}, found {Describe(value)}");
    }

    private object Convert(NrbfValueConverter converter, ClassRecord record, string path)
    {
        RequireMembers(record, [.. converter.Members.Select(m => m.Name)], path);
        var values = new object[converter.Members.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var (name, type) = converter.Members[i];
            var value = record.GetRawValue(name);
            // Values are stored in the converter's member order, not the recorded order, because
            // FromMembers picks them by position and unboxes them, which works only on the exact
            // type.
            values[i] = value is not null && NrbfShapes.TryPrimitive(value.GetType(), out var found) && found == type
                ? value
                : throw Fault(path + "." + name, $"expected {type}, found {Describe(value)}");
        }

        return converter.FromMembers(values);
    }

    private object MapComposite(NrbfShape shape, ClassRecord record, string path, int depth)
    {
        RequireMembers(record, [.. shape.Fields.Select(f => f.Name)], path);
        // Both branches run without arguments, so a class needs a parameterless constructor,
        // though it may be private. A struct is held boxed, so the SetValue calls below fill this
        // same box.
        var value = shape.Kind == NrbfShapeKind.Struct
            ? Activator.CreateInstance(shape.Type)!
            : Activator.CreateInstance(shape.Type, nonPublic: true)
                ?? throw Fault(path, $"{shape.Type.FullName} cannot be constructed");
        if (shape.Kind == NrbfShapeKind.Class)
        {
            // Known before its members are read, so that a member leading back to it finds it.
            _made[record.Id] = value;
        }

        foreach (var field in shape.Fields)
        {
            // A discarded field is mapped too, so its faults are reported and its elements count
            // towards the bound; only the assignment is skipped.
            var member = Map(_shapes.Of(field.FieldType), record.GetRawValue(field.Name), path + "." + field.Name, depth + 1);
            if (!shape.Discarded.Contains(field))
            {
                field.SetValue(value, member);
            }
        }

        return value;
    }

    private IList MapList(NrbfShape shape, ClassRecord record, string path, int depth)
    {
        RequireMembers(record, ["_items", "_size", "_version"], path);
        if (record.GetRawValue("_size") is not int size || record.GetRawValue("_version") is not int)
        {
            throw Fault(path, "'_size' and '_version' must be Int32 values");
        }

        var list = (IList)Activator.CreateInstance(shape.Type)!;
        _made[record.Id] = list;
        var items = ElementsOf(shape.Element!, record.GetRawValue("_items"), path + "._items");
        // The array holds the list's capacity, not its length: three rows may lie in four slots
        // with '_size' 3, and the fourth slot is never mapped. All four still count towards the
        // element bound.
        if (size < 0 || size > items.Count)
        {
            throw Fault(path, $"'_size' is {size}, but '_items' holds {items.Count} slots");
        }

        var element = _shapes.Of(shape.Element!);
        for (var i = 0; i < size; i++)
        {
            list.Add(Map(element, items[i], $"{path}[{i}]", depth + 1));
        }

        return list;
    }

    private IDictionary MapDictionary(NrbfShape shape, ClassRecord record, string path, int depth)
    {
        var names = record.MemberNames.ToHashSet(StringComparer.Ordinal);
        // KeyValuePairs may be absent, which means an empty map. Version, Comparer and HashSize
        // must be present, but their values are not read, so the new map uses its type's default
        // comparer.
        if (!names.SetEquals(["Version", "Comparer", "HashSize"]) && !names.SetEquals(["Version", "Comparer", "HashSize", "KeyValuePairs"]))
        {
            throw Fault(path, $"a map records Version, Comparer, HashSize and KeyValuePairs, not {string.Join(", ", record.MemberNames)}");
        }

        var map = (IDictionary)Activator.CreateInstance(shape.Type)!;
        _made[record.Id] = map;
        if (!names.Contains("KeyValuePairs"))
        {
            return map;
        }

        // Asking for object elements leaves only arrays of records acceptable here, as a pair is
        // always a record.
        var pairs = ElementsOf(typeof(object), record.GetRawValue("KeyValuePairs"), path + ".KeyValuePairs");
        var key = _shapes.Of(shape.Element!);
        var value = _shapes.Of(shape.Value!);
        for (var i = 0; i < pairs.Count; i++)
        {
            var at = $"{path}.KeyValuePairs[{i}]";
            if (pairs[i] is not ClassRecord pair)
            {
                throw Fault(at, $"expected a key and value pair, found {Describe(pairs[i])}");
            }

            RequireMembers(pair, ["key", "value"], at);
            var k = Map(key, pair.GetRawValue("key"), at + ".key", depth + 1) ?? throw Fault(at + ".key", "a map key cannot be null");
            // Tested before Add so that the error names the pair; the exception from Add would
            // reach Guard without a path.
            if (map.Contains(k))
            {
                throw Fault(at + ".key", $"the key {k} occurs twice");
            }

            map.Add(k, Map(value, pair.GetRawValue("value"), at + ".value", depth + 1));
        }

        return map;
    }

    private Array MapArray(NrbfShape shape, ArrayRecord record, string path, int depth)
    {
        // The elements are fetched first because that step enforces the bound, before an array of
        // the same length is allocated.
        var items = ElementsOf(shape.Element!, record, path);
        var array = Array.CreateInstance(shape.Element!, items.Count);
        _made[record.Id] = array;
        var element = _shapes.Of(shape.Element!);
        for (var i = 0; i < items.Count; i++)
        {
            array.SetValue(Map(element, items[i], $"{path}[{i}]", depth + 1), i);
        }

        return array;
    }

    /// <summary>The elements of a one-dimensional array record, counted against the graph's bound before they are made.</summary>
    private IList ElementsOf(Type elementType, object? raw, string path)
    {
        if (raw is not ArrayRecord array || array.Rank != 1)
        {
            throw Fault(path, $"expected a one-dimensional array, found {Describe(raw)}");
        }

        var length = array.Lengths[0];
        _elements += length;
        if (_elements > MaxElements)
        {
            throw Fault(path, $"the graph holds more than {MaxElements} array elements");
        }

        // Arrays of records yield records that Map still has to turn into objects; primitive and
        // string arrays yield finished values. Nulls are let through so that Map can judge them by
        // the element's shape.
        return array switch
        {
            SZArrayRecord<SerializationRecord> records => records.GetArray(),
            _ when NrbfShapes.TryPrimitive(elementType, out _) || elementType == typeof(string) =>
                array.GetArray(elementType.MakeArrayType(), allowNulls: true),
            _ => throw Fault(path, $"expected an array of {elementType.Name}, found {Describe(raw)}"),
        };
    }

    private void RequireMembers(ClassRecord record, IReadOnlyCollection<string> names, string path)
    {
        var recorded = record.MemberNames.ToList();
        // Names must match exactly, in any order and with case. Adding, removing or renaming a
        // field of a mapped class therefore makes streams written with the old fields unreadable.
        // The count is compared too because a set would hide a repeated name.
        if (recorded.Count != names.Count || !recorded.ToHashSet(StringComparer.Ordinal).SetEquals(names))
        {
            throw Fault(path, $"{record.TypeName.FullName} records the members ({string.Join(", ", recorded)}), expected ({string.Join(", ", names)})");
        }
    }

    private NrbfFormatException Mismatch(string path, NrbfShape shape, object? raw) =>
        Fault(path, $"expected {shape.Type.Name}, found {Describe(raw)}");

    /// <summary>
    /// Returned, not thrown, so that callers can use it in throw expressions. With source "q", an
    /// Int64 id gives "q: QualityTableItem.id: expected Int32, found a value of Int64."
    /// </summary>
    private NrbfFormatException Fault(string path, string reason) => new($"{_source}: {path}: {reason}.");

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord record => $"a {record.RecordType} record of {record.TypeName.FullName}",
        _ => $"a value of {raw.GetType().Name}",
    };
}
