using System.Text;

namespace VarnCommon.Nrbf;

/// <summary>
/// Writes MS-NRBF records one by one, in the order they are asked for; all numbers little-endian, strings
/// length-prefixed UTF-8. It checks nothing about the graph the records describe: <see cref="NrbfGraphWriter"/>
/// keeps ids, references and record order consistent, and tests use it directly to make damaged streams.
/// </summary>
public sealed class NrbfRecordWriter : IDisposable
{
    private readonly BinaryWriter _out;

    public NrbfRecordWriter(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _out = new BinaryWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true), leaveOpen: true);
    }

    /// <summary>The stream header: the root object's id, no header id, format version 1.0.</summary>
    public void Header(int rootId)
    {
        Record(NrbfRecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    /// <summary>A library record: the name of the assembly that later class records refer to by <paramref name="libraryId"/>.</summary>
    public void Library(int libraryId, string name)
    {
        Record(NrbfRecordType.BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>
    /// A class record with its member names and types: of the core library when <paramref name="libraryId"/> is
    /// none, else of the library with that id. The member values follow, in member order.
    /// </summary>
    public void Class(int objectId, string className, IReadOnlyList<NrbfMember> members, int? libraryId)
    {
        ArgumentNullException.ThrowIfNull(members);
        Record(libraryId is null ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes);
        _out.Write(objectId);
        _out.Write(className);
        _out.Write(members.Count);
        foreach (var member in members)
        {
            _out.Write(member.Name);
        }

        foreach (var member in members)
        {
            _out.Write((byte)member.Type.Kind);
        }

        foreach (var member in members)
        {
            TypeInfo(member.Type);
        }

        if (libraryId is { } library)
        {
            _out.Write(library);
        }
    }

    /// <summary>Another object of a class already recorded by the record <paramref name="metadataId"/>; member values follow.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        Record(NrbfRecordType.ClassWithId);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    public void String(int objectId, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Record(NrbfRecordType.BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    public void Reference(int objectId)
    {
        Record(NrbfRecordType.MemberReference);
        _out.Write(objectId);
    }

    public void Null() => Record(NrbfRecordType.ObjectNull);

    /// <summary>A run of null array elements, in the shortest record that holds it.</summary>
    public void Nulls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        if (count == 1)
        {
            Null();
        }
        else if (count <= byte.MaxValue)
        {
            Record(NrbfRecordType.ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            Record(NrbfRecordType.ObjectNullMultiple);
            _out.Write(count);
        }
    }

    /// <summary>A primitive value as it stands inside a class record or a primitive array: its bytes alone.</summary>
    public void Primitive(NrbfPrimitiveType type, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        switch (type)
        {
            case NrbfPrimitiveType.Boolean:
                _out.Write((bool)value);
                break;
            case NrbfPrimitiveType.Byte:
                _out.Write((byte)value);
                break;
            case NrbfPrimitiveType.Char:
                _out.Write((char)value);
                break;
            case NrbfPrimitiveType.Double:
                _out.Write((double)value);
                break;
            case NrbfPrimitiveType.Int16:
                _out.Write((short)value);
                break;
            case NrbfPrimitiveType.Int32:
                _out.Write((int)value);
                break;
            case NrbfPrimitiveType.Int64:
                _out.Write((long)value);
                break;
            case NrbfPrimitiveType.SByte:
                _out.Write((sbyte)value);
                break;
            case NrbfPrimitiveType.Single:
                _out.Write((float)value);
                break;
            case NrbfPrimitiveType.UInt16:
                _out.Write((ushort)value);
                break;
            case NrbfPrimitiveType.UInt32:
                _out.Write((uint)value);
                break;
            case NrbfPrimitiveType.UInt64:
                _out.Write((ulong)value);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Not a primitive type this writer knows.");
        }
    }

    /// <summary>A primitive value as its own record, as it stands where any object may: its type, then its bytes.</summary>
    public void PrimitiveTyped(NrbfPrimitiveType type, object value)
    {
        Record(NrbfRecordType.MemberPrimitiveTyped);
        _out.Write((byte)type);
        Primitive(type, value);
    }

    /// <summary>The head of an array of primitives; <paramref name="length"/> values follow (see <see cref="Primitive"/>).</summary>
    public void PrimitiveArray(int objectId, int length, NrbfPrimitiveType type)
    {
        Record(NrbfRecordType.ArraySinglePrimitive);
        _out.Write(objectId);
        _out.Write(length);
        _out.Write((byte)type);
    }

    /// <summary>The head of an array of strings; elements follow as string, reference or null records.</summary>
    public void StringArray(int objectId, int length)
    {
        Record(NrbfRecordType.ArraySingleString);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>The head of an array of any objects; elements follow as records.</summary>
    public void ObjectArray(int objectId, int length)
    {
        Record(NrbfRecordType.ArraySingleObject);
        _out.Write(objectId);
        _out.Write(length);
    }

    /// <summary>The head of a one-dimensional array whose elements are of <paramref name="elementType"/>; elements follow as records.</summary>
    public void Array(int objectId, int length, NrbfMemberType elementType)
    {
        Record(NrbfRecordType.BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0);
        _out.Write(1);
        _out.Write(length);
        _out.Write((byte)elementType.Kind);
        TypeInfo(elementType);
    }

    public void End() => Record(NrbfRecordType.MessageEnd);

    /// <summary>Writes bytes as they are, for streams that break the format on purpose.</summary>
    public void Raw(ReadOnlySpan<byte> bytes) => _out.Write(bytes);

    public void Dispose() => _out.Dispose();

    private void Record(NrbfRecordType type) => _out.Write((byte)type);

    private void TypeInfo(NrbfMemberType type)
    {
        switch (type.Kind)
        {
            case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                _out.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                _out.Write(type.ClassName ?? throw new ArgumentException("A system class member needs its class name.", nameof(type)));
                break;
            case NrbfBinaryType.Class:
                _out.Write(type.ClassName ?? throw new ArgumentException("A class member needs its class name.", nameof(type)));
                _out.Write(type.LibraryId);
                break;
        }
    }
}
