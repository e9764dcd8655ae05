/*
 * Encodes a Lua table by walking the descriptor's fields, not the table's keys, so keys that name
 * no field are ignored. EncodeMessage fetches each field's value and WriteField sends it on as a
 * map, a list or a single value; all three end in WriteValue, which calls EncodeMessage again for
 * nested messages. The Require methods check script values and throw an argument error naming the
 * field. The running byte total is kept per instance, and ProtobufModule creates a new encoder for
 * each call.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>Writes a script table as a message in the standard binary form, fields in number order.</summary>
internal sealed class ProtobufEncoder
{
    /// <summary>
    /// A table that contains itself would recurse without end; it is stopped on reaching depth 65.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly LuaState _owner;
    private readonly Lua _lua;

    /// <summary>
    /// The most bytes the encoding may write, nested messages counted each time: a table shared many times over
    /// would otherwise expand without end. The text becomes a script string, so what the scripts have left.
    /// </summary>
    private readonly long _limit;
    /// <summary>
    /// Grows at every level, so inner bytes count again in each enclosing message: a 10-byte
    /// message counts 10, then 12 more for a parent holding just that field under a number below
    /// 16.
    /// </summary>
    private long _written;

    public ProtobufEncoder(LuaState owner, Lua lua)
    {
        _owner = owner;
        _lua = lua;
        // Read once, so the limit stays fixed while the encoding runs.
        _limit = owner.MemoryLeft;
    }

    /// <summary>Encodes the table at stack index <paramref name="table"/>.</summary>
    public byte[] Encode(MessageDescriptor descriptor, int table) => EncodeMessage(descriptor, table, 1);

    private byte[] EncodeMessage(MessageDescriptor descriptor, int table, int depth)
    {
        if (depth > MaxDepth)
        {
            throw Error(descriptor.FullName, $"messages nest deeper than {MaxDepth} (does a table contain itself?)");
        }

        // The values of the enclosing levels remain on the Lua stack during recursion, so each
        // level must secure slots of its own.
        if (!_lua.CheckStack(8))
        {
            throw Error(descriptor.FullName, "messages nest too deep");
        }

        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer, leaveOpen: true);
        foreach (var field in descriptor.Fields.InFieldNumberOrder())
        {
            _lua.PushString(field.Name);
            // A raw read runs no metamethods, so fields supplied through __index are not seen.
            _lua.RawGet(table);
            var value = _lua.GetTop();
            if (_lua.Type(value) != LuaType.Nil)
            {
                WriteField(output, field, value, depth);
            }

            // Drops the field's value, nil or not, so that each field starts from the same stack
            // height.
            _lua.SetTop(value - 1);
        }

        // CodedOutputStream holds bytes back in its own buffer; without the flush both the length
        // and the returned array would fall short.
        output.Flush();
        _written += buffer.Length;
        if (_written > _limit)
        {
            throw Error(descriptor.FullName, $"too large to encode: its messages add up to more than the {_limit} bytes the scripts have left");
        }

        return buffer.ToArray();
    }

    private void WriteField(CodedOutputStream output, FieldDescriptor field, int value, int depth)
    {
        if (field.FieldType == FieldType.Group)
        {
            throw Error(field.FullName, "group fields are not supported");
        }

        if (field.IsMap)
        {
            WriteMap(output, field, RequireTable(field, value), depth);
        }
        else if (field.IsRepeated)
        {
            WriteRepeated(output, field, RequireTable(field, value), depth);
        }
        else if (field.HasPresence || !IsDefault(field, value))
        {
            // Fields with presence are written even when zero, so a reader can tell set from
            // unset. A value of the wrong type never counts as a default, so it gets here and is
            // reported. Negative zero is written as well, which keeps its sign.
            WriteTagged(output, field, value, depth);
        }
    }

    private void WriteRepeated(CodedOutputStream output, FieldDescriptor field, int table, int depth)
    {
        var count = (long)_lua.RawLen(table);
        // The count check makes an empty list write nothing, instead of a tag with an empty
        // payload.
        if (field.IsPacked && ProtobufWire.IsPackable(field.FieldType) && count > 0)
        {
            using var packed = new MemoryStream();
            var payload = new CodedOutputStream(packed, leaveOpen: true);
            for (var i = 1; i <= count; i++)
            {
                _lua.RawGetInteger(table, i);
                WriteValue(payload, field, _lua.GetTop(), depth);
                _lua.Pop(1);
            }

            payload.Flush();
            // One tag and one length cover the whole run: the integers 1, 2, 3 in an int32 field
            // numbered below 16 take 5 bytes, 3 of them payload.
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(packed.ToArray()));
            return;
        }

        // The unpacked form repeats the tag before each element.
        for (var i = 1; i <= count; i++)
        {
            _lua.RawGetInteger(table, i);
            WriteTagged(output, field, _lua.GetTop(), depth);
            _lua.Pop(1);
        }
    }

    private void WriteMap(CodedOutputStream output, FieldDescriptor field, int table, int depth)
    {
        var keyField = field.MessageType.FindFieldByNumber(1);
        var valueField = field.MessageType.FindFieldByNumber(2);
        var entries = new List<(IComparable Key, byte[] Entry)>();
        // Nil as the key asks Next for the first entry.
        _lua.PushNil();
        while (_lua.Next(table))
        {
            using var buffer = new MemoryStream();
            var entry = new CodedOutputStream(buffer, leaveOpen: true);
            // Next leaves the key with the value above it, so the value's index is key + 1.
            var key = _lua.GetTop() - 1;
            var sortKey = MapKey(keyField, key);
            // Key and value are both written even when they hold defaults, unlike ordinary fields
            // without presence.
            WriteTagged(entry, keyField, key, depth);
            WriteTagged(entry, valueField, key + 1, depth);
            entry.Flush();
            entries.Add((sortKey, buffer.ToArray()));
            // Removes only the value, because Next needs the key to find the following entry.
            _lua.Pop(1);
        }

        // Script tables have no order; sorted keys keep the bytes the same from run to run.
        entries.Sort((a, b) => a.Key.CompareTo(b.Key));
        foreach (var (_, entry) in entries)
        {
            output.WriteTag(field.FieldNumber, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(entry));
        }
    }

    /// <summary>
    /// One map has one key kind, so the sort compares like with like. Unsigned 64-bit keys sort as
    /// signed numbers, which puts wrapped ones first; this affects only the order of entries.
    /// </summary>
    private IComparable MapKey(FieldDescriptor keyField, int key) => keyField.FieldType switch
    {
        FieldType.String => System.Text.Encoding.UTF8.GetString(RequireBytes(keyField, key)),
        FieldType.Bool => RequireBoolean(keyField, key),
        _ => RequireInteger(keyField, key),
    };

    /// <summary>
    /// The tag carries the field number and wire type, and a reader needs it before the value to
    /// know how to read on.
    /// </summary>
    private void WriteTagged(CodedOutputStream output, FieldDescriptor field, int value, int depth)
    {
        output.WriteTag(field.FieldNumber, ProtobufWire.TypeOf(field.FieldType));
        WriteValue(output, field, value, depth);
    }

    /// <summary>
    /// Writes the bare value without its tag, so that packed lists can put values back to back
    /// under a single tag.
    /// </summary>
    private void WriteValue(CodedOutputStream output, FieldDescriptor field, int value, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double:
                output.WriteDouble(RequireNumber(field, value));
                break;
            case FieldType.Float:
                // Narrowing rounds to single precision, and a number beyond its range becomes
                // infinity: 1e300 is written as such.
                output.WriteFloat((float)RequireNumber(field, value));
                break;
            case FieldType.Int64:
                output.WriteInt64(RequireInteger(field, value));
                break;
            case FieldType.UInt64:
                // Reverses the decoder's wrapping, so -1 in the script goes out as
                // 18446744073709551615.
                output.WriteUInt64(unchecked((ulong)RequireInteger(field, value)));
                break;
            case FieldType.Fixed64:
                output.WriteFixed64(unchecked((ulong)RequireInteger(field, value)));
                break;
            case FieldType.SFixed64:
                output.WriteSFixed64(RequireInteger(field, value));
                break;
            case FieldType.SInt64:
                output.WriteSInt64(RequireInteger(field, value));
                break;
            case FieldType.Int32:
                output.WriteInt32(RequireInt32(field, value));
                break;
            case FieldType.SFixed32:
                output.WriteSFixed32(RequireInt32(field, value));
                break;
            case FieldType.SInt32:
                output.WriteSInt32(RequireInt32(field, value));
                break;
            case FieldType.UInt32:
                output.WriteUInt32(RequireUInt32(field, value));
                break;
            case FieldType.Fixed32:
                output.WriteFixed32(RequireUInt32(field, value));
                break;
            case FieldType.Bool:
                output.WriteBool(RequireBoolean(field, value));
                break;
            case FieldType.String:
            case FieldType.Bytes:
                // WriteBytes puts the length in front, and string and bytes fields share that wire
                // form, so no text conversion is needed.
                output.WriteBytes(ByteString.CopyFrom(RequireBytes(field, value)));
                break;
            case FieldType.Enum:
                output.WriteEnum(EnumNumber(field, value));
                break;
            case FieldType.Message:
                // The nested message is encoded completely first, because its length must precede
                // its bytes. An empty table gives length 0, which still marks the field as
                // present.
                output.WriteBytes(ByteString.CopyFrom(EncodeMessage(field.MessageType, RequireTable(field, value), depth + 1)));
                break;
            default:
                throw Error(field.FullName, $"{field.FieldType} fields are not supported");
        }
    }

    /// <summary>Whether an implicit-presence field holds its default, which the standard form leaves out.</summary>
    private bool IsDefault(FieldDescriptor field, int value) => field.FieldType switch
    {
        FieldType.Bool => _lua.Type(value) == LuaType.Boolean && !_lua.ToBoolean(value),
        FieldType.String or FieldType.Bytes => _lua.Type(value) == LuaType.String && _lua.RawLen(value) == 0,
        FieldType.Double or FieldType.Float => _lua.Type(value) == LuaType.Number && _lua.ToNumber(value) == 0
            && !double.IsNegative(_lua.ToNumber(value)),
        FieldType.Enum => _lua.Type(value) == LuaType.Number ? _lua.ToNumber(value) == 0 : IsZeroEnumName(field, value),
        FieldType.Message => false,
        _ => _lua.Type(value) == LuaType.Number && _lua.ToNumber(value) == 0,
    };

    /// <summary>
    /// An unknown name gives null, which is not equal to 0, so it counts as non-default and
    /// EnumNumber then rejects it.
    /// </summary>
    private bool IsZeroEnumName(FieldDescriptor field, int value) =>
        _lua.Type(value) == LuaType.String && field.EnumType.FindValueByName(_lua.ToString(value, false))?.Number == 0;

    private int EnumNumber(FieldDescriptor field, int value)
    {
        if (_lua.Type(value) == LuaType.String)
        {
            var name = _lua.ToString(value, false);
            return field.EnumType.FindValueByName(name)?.Number
                ?? throw Error(field.FullName, $"'{name}' is not a value of {field.EnumType.FullName}");
        }

        // Numbers need no matching enum value, so unknown ones that the decoder handed out as
        // numbers can be encoded again.
        return RequireInt32(field, value);
    }

    private double RequireNumber(FieldDescriptor field, int value) =>
        LuaMarshal.TryReadNumber(_lua, value, out var number) ? number : throw Mismatch(field, "number", value);

    private long RequireInteger(FieldDescriptor field, int value) =>
        LuaMarshal.TryReadInteger(_lua, value, out var number) ? number : throw Mismatch(field, "integer", value);

    private int RequireInt32(FieldDescriptor field, int value)
    {
        var number = RequireInteger(field, value);
        // Out-of-range numbers are refused, not cut down: 2147483648 fails here, where a plain
        // cast would have turned it into -2147483648.
        return number is >= int.MinValue and <= int.MaxValue ? (int)number : throw Mismatch(field, "32-bit integer", value);
    }

    private uint RequireUInt32(FieldDescriptor field, int value)
    {
        var number = RequireInteger(field, value);
        // Negative numbers are refused, whereas the 64-bit unsigned kinds take them as wrapped
        // values.
        return number is >= 0 and <= uint.MaxValue ? (uint)number : throw Mismatch(field, "unsigned 32-bit integer", value);
    }

    private bool RequireBoolean(FieldDescriptor field, int value) =>
        _lua.Type(value) == LuaType.Boolean ? _lua.ToBoolean(value) : throw Mismatch(field, "boolean", value);

    private byte[] RequireBytes(FieldDescriptor field, int value) =>
        LuaMarshal.ReadBytes(_lua, value) ?? throw Mismatch(field, "string", value);

    /// <summary>
    /// Returns an absolute index, since the callers push more values while they still use the
    /// table.
    /// </summary>
    private int RequireTable(FieldDescriptor field, int value) =>
        _lua.Type(value) == LuaType.Table ? _lua.AbsIndex(value) : throw Mismatch(field, "table", value);

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the checks above stay single
    /// expressions. For numbers the value is added, as the type alone would not explain a range
    /// error.
    /// </summary>
    private LuaArgumentException Mismatch(FieldDescriptor field, string expected, int value)
    {
        var actual = _owner.DescribeValue(_lua, value);
        if (_lua.Type(value) == LuaType.Number)
        {
            actual = $"{actual} {(_lua.IsInteger(value) ? _lua.ToInteger(value) : _lua.ToNumber(value))}";
        }

        return Error(field.FullName, $"{expected} expected, got {actual}");
    }

    /// <summary>
    /// The 2 is the position of the table argument in the script's encode(type, table) call.
    /// </summary>
    private static LuaArgumentException Error(string where, string detail) => new(2, $"'{where}': {detail}");
}
