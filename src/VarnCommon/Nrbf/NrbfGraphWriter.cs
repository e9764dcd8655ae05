/*
 * Turns an object graph into a byte array by walking it breadth first. Write creates one private
 * instance per stream; WriteGraph emits the header and the root, then drains a queue of deferred
 * writes. Each object's class head and member values go out together: WriteValue puts plain values
 * in place, but for a class object, list, map or array it writes only a reference and queues the
 * body. The id tables, the class table and the queue are shared by all the methods, and a single
 * counter numbers objects, strings and libraries alike. Type analysis comes from NrbfShapes, byte
 * layout from NrbfRecordWriter.
 */
using System.Collections;

namespace VarnCommon.Nrbf;

/// <summary>
/// Writes an object graph as one MS-NRBF stream, the way the standard formatter lays it out: the root first,
/// every further object after it as its own record, reached through member references; strings in place the
/// first time and referenced after; enumerations, structs and converted values in place. A class's member
/// names and types are recorded once, later objects of it refer to that record. The same graph always gives the
/// same bytes.
/// </summary>
/// <remarks>
/// Lists are recorded as the standard generic list records itself ("_items" of the list's capacity, "_size",
/// "_version"), maps as the standard keyed map does ("Version", "Comparer", "HashSize", "KeyValuePairs").
/// </remarks>
public sealed class NrbfGraphWriter
{
    private const string ListItems = "_items";
    private const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";
    private const string PairName = "System.Collections.Generic.KeyValuePair`2";

    private readonly NrbfShapes _shapes;
    private readonly NrbfRecordWriter _out;
    /// <summary>
    /// Keyed by identity, so two equal but distinct objects get separate records and no Equals
    /// override is consulted.
    /// </summary>
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by content, unlike objects: two string instances with the same characters share one id
    /// and one record.
    /// </summary>
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps library and class name to the id of the object whose record spelled out the member
    /// names and types; ClassWithId needs that id.
    /// </summary>
    private readonly Dictionary<string, int> _classRecords = new(StringComparer.Ordinal);
    /// <summary>
    /// Bodies of objects that have an id and a reference but are not yet in the stream, first in,
    /// first out.
    /// </summary>
    private readonly Queue<Action> _pending = new();
    private int _lastId;

    /// <summary>
    /// The tables describe one stream only, so an instance must not be used for a second graph.
    /// </summary>
    private NrbfGraphWriter(NrbfRecordWriter output, IReadOnlyList<NrbfValueConverter> converters)
    {
        _out = output;
        _shapes = new NrbfShapes(converters);
    }

    /// <summary>
    /// Whether values of the type can be written: primitives, strings, enumerations, the converters' value types,
    /// arrays, lists and maps of such, and classes and structs marked serializable whose fields are all of such types.
    /// </summary>
    public static bool CanWrite(Type type, IReadOnlyList<NrbfValueConverter> converters)
    {
        // Stands outside the try because ArgumentNullException is itself an ArgumentException;
        // inside, a null type would give false instead of throwing.
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            // Only declared types are examined. Write can still throw for a type accepted here,
            // for example when a field holds an instance of a subclass.
            new NrbfShapes(converters).Of(type);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The stream of <paramref name="root"/>, an object of a class, array, list or map that can be recorded.</summary>
    /// <exception cref="ArgumentException">A type in the graph cannot be recorded; the message names it.</exception>
    public static byte[] Write(object root, IReadOnlyList<NrbfValueConverter> converters)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var stream = new MemoryStream();
        // The inner using disposes the writer, which flushes it but leaves the stream open, before
        // the bytes are taken.
        using (var output = new NrbfRecordWriter(stream))
        {
            new NrbfGraphWriter(output, converters).WriteGraph(root);
        }

        return stream.ToArray();
    }

    private void WriteGraph(object root)
    {
        var shape = _shapes.Of(root.GetType());
        if (!shape.IsReference)
        {
            throw new ArgumentException($"The root of a graph must be an object of a class, an array, a list or a map, not {root.GetType().FullName}.", nameof(root));
        }

        var rootId = NextId();
        // The root is registered before its members are visited, so a member pointing back to it
        // becomes a reference to this id and not a second copy.
        _objectIds[root] = rootId;
        _out.Header(rootId);
        WriteObject(root, rootId, shape);
        // A deferred write may queue further ones, so this runs until nothing is left. Because
        // objects are queued rather than written recursively, a long linked chain does not deepen
        // the call stack.
        while (_pending.TryDequeue(out var write))
        {
            write();
        }

        _out.End();
    }

    private void WriteObject(object value, int id, NrbfShape shape)
    {
        switch (shape.Kind)
        {
            case NrbfShapeKind.Class:
                WriteComposite(value, id, shape);
                break;
            case NrbfShapeKind.List:
                WriteList((IList)value, id, shape);
                break;
            case NrbfShapeKind.Dictionary:
                WriteDictionary((IDictionary)value, id, shape);
                break;
            case NrbfShapeKind.Array:
                WriteArray((Array)value, id, shape);
                break;
            default:
                throw new InvalidOperationException($"{shape.Name} is written in place, not as an object of its own.");
        }
    }

    private void WriteComposite(object value, int id, NrbfShape shape)
    {
        // ToList matters: MemberTypeOf may write a library record, and that has to happen before
        // the class record begins, not while its members are being listed.
        var members = shape.Fields.Select(f => new NrbfMember(f.Name, MemberTypeOf(f.FieldType))).ToList();
        WriteClassHead(id, shape.Name, shape.Library, members);
        // Values carry no names in the stream, so they must follow in the same order as the
        // members above.
        foreach (var field in shape.Fields)
        {
            WriteValue(field.FieldType, field.GetValue(value));
        }
    }

    private void WriteList(IList list, int id, NrbfShape shape)
    {
        var elementType = shape.Element!;
        var arrayType = elementType.MakeArrayType();
        // IList does not expose the capacity, hence the reflection. The array is recorded at full
        // capacity: three strings in a list of capacity 4 give an array of length 4 whose last
        // element is null, with "_size" 3.
        var capacity = (int)shape.Type.GetProperty(nameof(List<int>.Capacity))!.GetValue(list)!;
        var items = Array.CreateInstance(elementType, capacity);
        list.CopyTo(items, 0);
        WriteClassHead(id, shape.Name, library: null,
        [
            new NrbfMember(ListItems, MemberTypeOf(arrayType)),
            new NrbfMember("_size", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
            new NrbfMember("_version", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
        ]);
        // Writes just a reference; the new array is queued like any other object and its elements
        // come later.
        WriteValue(arrayType, items);
        _out.Primitive(NrbfPrimitiveType.Int32, list.Count);
        // The version is fixed at zero, so the number of past changes to a list does not alter the
        // bytes.
        _out.Primitive(NrbfPrimitiveType.Int32, 0);
    }

    private void WriteDictionary(IDictionary map, int id, NrbfShape shape)
    {
        var keyType = shape.Element!;
        // For key K in library A and value V in library B this gives "[[K, A]]" and "[V, B]". The
        // pair name drops the last bracket of the first and joins them as "[[K, A],[V, B]]". Types
        // without a library are named under mscorlib.
        var keyArgument = "[[" + _shapes.NameOf(keyType) + ", " + (_shapes.LibraryOf(keyType) ?? "mscorlib") + "]]";
        var valueArgument = "[" + _shapes.NameOf(shape.Value!) + ", " + (_shapes.LibraryOf(shape.Value!) ?? "mscorlib") + "]";
        var comparerName = ComparerName + keyArgument;
        var pairName = PairName + keyArgument[..^1] + "," + valueArgument + "]";
        var members = new List<NrbfMember>
        {
            new("Version", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
            new("Comparer", NrbfMemberType.SystemClass(comparerName)),
            new("HashSize", NrbfMemberType.Of(NrbfPrimitiveType.Int32)),
        };
        if (map.Count > 0)
        {
            members.Add(new NrbfMember("KeyValuePairs", NrbfMemberType.SystemClass(pairName + "[]")));
        }

        WriteClassHead(id, shape.Name, library: null, members);
        _out.Primitive(NrbfPrimitiveType.Int32, 0);
        var comparerId = NextId();
        _out.Reference(comparerId);
        // The comparer is an object without members, so its head is its whole record. The head is
        // chosen when the action runs, which keeps the full class description ahead of later uses
        // in the stream.
        _pending.Enqueue(() => WriteClassHead(comparerId, comparerName, library: null, []));
        _out.Primitive(NrbfPrimitiveType.Int32, map.Count);
        if (map.Count == 0)
        {
            return;
        }

        // The entries are copied now, and the queued action writes from this copy.
        var pairs = new List<(object Key, object? Value)>(map.Count);
        foreach (DictionaryEntry entry in map)
        {
            pairs.Add((entry.Key, entry.Value));
        }

        // The pair array exists only in the stream, so its id is not entered in _objectIds;
        // nothing else can refer to it.
        var pairsId = NextId();
        _out.Reference(pairsId);
        _pending.Enqueue(() =>
        {
            _out.Array(pairsId, pairs.Count, NrbfMemberType.SystemClass(pairName));
            var pairMembers = new List<NrbfMember> { new("key", MemberTypeOf(keyType)), new("value", MemberTypeOf(shape.Value!)) };
            foreach (var (key, value) in pairs)
            {
                // Pairs stand in place as array elements, each with its own id. The first one
                // spells out the class, the following ones refer to it.
                WriteClassHead(NextId(), pairName, library: null, pairMembers);
                WriteValue(keyType, key);
                WriteValue(shape.Value!, value);
            }
        });
    }

    private void WriteArray(Array array, int id, NrbfShape shape)
    {
        var element = _shapes.Of(shape.Element!);
        switch (element.Kind)
        {
            case NrbfShapeKind.Primitive:
                // Primitive elements are bare bytes without records, so the null handling below
                // does not apply to them.
                _out.PrimitiveArray(id, array.Length, element.Primitive);
                foreach (var item in array)
                {
                    _out.Primitive(element.Primitive, item);
                }

                return;
            case NrbfShapeKind.String:
                _out.StringArray(id, array.Length);
                break;
            default:
                _out.Array(id, array.Length, MemberTypeOf(element.Type));
                break;
        }

        // Consecutive nulls are counted and written as one run just before the next non-null
        // element. For a, null, null, b, null the output is a, a run of 2, b, and a run of 1 from
        // the check after the loop.
        var nulls = 0;
        foreach (var item in array)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }

            if (nulls > 0)
            {
                _out.Nulls(nulls);
                nulls = 0;
            }

            WriteValue(element.Type, item);
        }

        if (nulls > 0)
        {
            _out.Nulls(nulls);
        }
    }

    /// <summary>One member value or array element of the declared type.</summary>
    private void WriteValue(Type declared, object? value)
    {
        var shape = _shapes.Of(declared);
        if (shape.Kind == NrbfShapeKind.Primitive)
        {
            _out.Primitive(shape.Primitive, value!);
            return;
        }

        if (value is null)
        {
            _out.Null();
            return;
        }

        // A nullable value arrives boxed as its value: a primitive stands where any object may, so with its type.
        if (shape.Kind == NrbfShapeKind.Nullable)
        {
            if (_shapes.Of(shape.Element!) is { Kind: NrbfShapeKind.Primitive } primitive)
            {
                _out.PrimitiveTyped(primitive.Primitive, value);
            }
            else
            {
                WriteValue(shape.Element!, value);
            }

            return;
        }

        // Nulls and nullables are dealt with above, since a boxed nullable reports its underlying
        // type and would fail here. The match is exact: even a subclass instance is refused.
        if (value.GetType() != declared)
        {
            throw new ArgumentException($"A value of {value.GetType().FullName} stands where {declared.FullName} is declared; only values of the declared type are recorded.", nameof(value));
        }

        switch (shape.Kind)
        {
            case NrbfShapeKind.String:
                WriteString((string)value);
                break;
            case NrbfShapeKind.Enum:
                // An enumeration value is a small class record with one numeric member. It gets a
                // fresh id each time, even when the same value was written before.
                WriteClassHead(NextId(), shape.Name, shape.Library, [new NrbfMember("value__", NrbfMemberType.Of(shape.Primitive))]);
                _out.Primitive(shape.Primitive, Convert.ChangeType(value, Enum.GetUnderlyingType(declared), System.Globalization.CultureInfo.InvariantCulture));
                break;
            case NrbfShapeKind.Converted:
                WriteConverted(shape.Converter!, value);
                break;
            case NrbfShapeKind.Struct:
                WriteComposite(value, NextId(), shape);
                break;
            default:
                // Classes, lists, maps and arrays end here.
                WriteReferenceTo(value, shape);
                break;
        }
    }

    private void WriteString(string value)
    {
        if (_stringIds.TryGetValue(value, out var known))
        {
            _out.Reference(known);
            return;
        }

        var id = NextId();
        _stringIds[value] = id;
        _out.String(id, value);
    }

    private void WriteConverted(NrbfValueConverter converter, object value)
    {
        var members = converter.Members.Select(m => new NrbfMember(m.Name, NrbfMemberType.Of(m.Type))).ToList();
        WriteClassHead(NextId(), converter.ClassName, converter.LibraryName, members);
        // The values must come in the order of the converter's Members, at least as many, each
        // boxed as exactly the declared primitive type, because Primitive unboxes with a cast.
        var values = converter.ToMembers(value);
        for (var i = 0; i < members.Count; i++)
        {
            _out.Primitive(converter.Members[i].Type, values[i]);
        }
    }

    private void WriteReferenceTo(object value, NrbfShape shape)
    {
        if (!_objectIds.TryGetValue(value, out var id))
        {
            id = NextId();
            // The id is stored before the body is written, so cycles end and shared objects are
            // queued once.
            _objectIds[value] = id;
            _pending.Enqueue(() => WriteObject(value, id, shape));
        }

        _out.Reference(id);
    }

    /// <summary>The class record's head: in full the first time a class is written, by reference to that record after.</summary>
    private void WriteClassHead(int id, string className, string? library, IReadOnlyList<NrbfMember> members)
    {
        // The line break separates the two names, so "ab" with "c" and "a" with "bc" stay
        // different keys.
        var key = (library ?? string.Empty) + "\n" + className;
        if (_classRecords.TryGetValue(key, out var metadataId))
        {
            _out.ClassWithId(id, metadataId);
            return;
        }

        _classRecords[key] = id;
        // LibraryId is evaluated before Class starts writing, so a new library record lands ahead
        // of the class record that names it.
        _out.Class(id, className, members, library is null ? null : LibraryId(library));
    }

    private NrbfMemberType MemberTypeOf(Type type)
    {
        var shape = _shapes.Of(type);
        switch (shape.Kind)
        {
            case NrbfShapeKind.Primitive:
                return NrbfMemberType.Of(shape.Primitive);
            case NrbfShapeKind.String:
                return NrbfMemberType.String;
            case NrbfShapeKind.Array when _shapes.Of(shape.Element!) is { Kind: NrbfShapeKind.Primitive } element:
                return NrbfMemberType.ArrayOf(element.Primitive);
            case NrbfShapeKind.Array when shape.Element == typeof(string):
                return NrbfMemberType.StringArray;
            case NrbfShapeKind.Nullable:
                // A nullable primitive is written with its type in front, which fits only a member
                // declared as Object; int? therefore becomes Object. Other nullables take the type
                // of their underlying value.
                return _shapes.Of(shape.Element!).Kind == NrbfShapeKind.Primitive ? NrbfMemberType.Object : MemberTypeOf(shape.Element!);
        }

        // Reached by classes, structs, enumerations, converted values, lists, maps and arrays of
        // anything but primitives or strings. Naming a library here can write its record, so call
        // this before starting the record that uses the result.
        return shape.Library is null
            ? NrbfMemberType.SystemClass(shape.Name)
            : NrbfMemberType.Class(shape.Name, LibraryId(shape.Library));
    }

    /// <summary>The id of a library's record, written the first time a class of that library is named.</summary>
    private int LibraryId(string library)
    {
        if (!_libraryIds.TryGetValue(library, out var id))
        {
            id = NextId();
            _libraryIds[library] = id;
            _out.Library(id, library);
        }

        return id;
    }

    /// <summary>
    /// Ids start at 1, which the root takes.
    /// </summary>
    private int NextId() => ++_lastId;
}
