/*
 * Turns protobuf bytes into nested Lua tables by walking the tags of the input and looking up each
 * field number in the message descriptor. DecodeInto picks a reader for each tag: map entry,
 * packed list, or single value; nested messages and map entries come back to DecodeInto one level
 * deeper. Results are built on the Lua stack, so each helper must leave it as its caller expects:
 * the Read methods leave it level, while the Push methods and Subtable add exactly one value.
 * Table arguments are absolute stack indexes, because relative ones would shift with each push.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>Reads a message in the standard binary form into a new script table left on the stack.</summary>
internal sealed class ProtobufDecoder
{
    /// <summary>
    /// The outermost message has depth 1, so 64 levels pass and the 65th is refused. This bounds
    /// the recursion of DecodeInto.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly Lua _lua;

    public ProtobufDecoder(Lua lua)
    {
        _lua = lua;
    }

    /// <summary>
    /// Malformed input makes CodedInputStream throw InvalidProtocolBufferException, which
    /// ProtobufModule turns into a script argument error.
    /// </summary>
    public void Decode(MessageDescriptor descriptor, byte[] bytes)
    {
        _lua.NewTable();
        DecodeInto(descriptor, bytes, _lua.GetTop(), 1);
    }

    private void DecodeInto(MessageDescriptor descriptor, byte[] bytes, int table, int depth)
    {
        // Each level reserves its own stack slots, since the tables of the enclosing levels stay
        // on the stack while a nested message is read.
        if (depth > MaxDepth || !_lua.CheckStack(8))
        {
            throw new LuaArgumentException(2, $"messages nest deeper than {MaxDepth}");
        }

        var input = new CodedInputStream(bytes);
        uint tag;
        // ReadTag gives 0 at the end of the input, so an empty byte array yields an empty table.
        while ((tag = input.ReadTag()) != 0)
        {
            var field = descriptor.FindFieldByNumber(WireFormat.GetTagFieldNumber(tag));
            var wireType = WireFormat.GetTagWireType(tag);
            if (field is null || field.FieldType == FieldType.Group)
            {
                // Skipping has to consume the whole field, including everything inside a group, or
                // the next ReadTag would start in the middle of its data.
                input.SkipLastField();
            }
            else if (field.IsMap && wireType == WireFormat.WireType.LengthDelimited)
            {
                ReadMapEntry(input, field, table, depth);
            }
            else if (field.IsRepeated && wireType == WireFormat.WireType.LengthDelimited && ProtobufWire.IsPackable(field.FieldType))
            {
                // The wire type decides, not the descriptor's packed flag, so a list is read in
                // either form. Repeated strings and messages are length-delimited too, but
                // IsPackable sends them on to the next branch.
                ReadPacked(input, field, table);
            }
            else if (wireType == ProtobufWire.TypeOf(field.FieldType))
            {
                ReadField(input, field, table, depth);
            }
            else
            {
                // A known field with an unexpected wire type is dropped like an unknown one,
                // because its bytes cannot be read as the declared kind.
                input.SkipLastField();
            }
        }
    }

    private void ReadField(CodedInputStream input, FieldDescriptor field, int table, int depth)
    {
        if (field.IsRepeated)
        {
            var list = Subtable(table, field.Name);
            PushValue(input, field, depth);
            // Appends after the current last element, so occurrences scattered between other
            // fields gather in one list. The call pops the value, leaving only the list to pop.
            _lua.RawSetInteger(list, (long)_lua.RawLen(list) + 1);
            _lua.Pop(1);
            return;
        }

        if (field.FieldType == FieldType.Message)
        {
            // A message field seen twice is merged, as the standard form asks.
            var nested = Subtable(table, field.Name);
            // Reading into the existing table does the merge: a first occurrence with a=1 and a
            // second with b=2 end as one table holding both.
            DecodeInto(field.MessageType, input.ReadBytes().ToByteArray(), nested, depth + 1);
            _lua.Pop(1);
            return;
        }

        // RawSet expects the key below the value, so the name goes first. A scalar seen again
        // overwrites the earlier one.
        _lua.PushString(field.Name);
        PushValue(input, field, depth);
        _lua.RawSet(table);
    }

    private void ReadPacked(CodedInputStream input, FieldDescriptor field, int table)
    {
        var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
        var list = Subtable(table, field.Name);
        // Continues after elements already read, as one list may arrive in several packed runs. An
        // empty run still leaves an empty table.
        var next = (long)_lua.RawLen(list) + 1;
        while (!packed.IsAtEnd)
        {
            // The depth is irrelevant here, because packable kinds never nest.
            PushValue(packed, field, 0);
            _lua.RawSetInteger(list, next++);
        }

        _lua.Pop(1);
    }

    private void ReadMapEntry(CodedInputStream input, FieldDescriptor field, int table, int depth)
    {
        var map = Subtable(table, field.Name);
        var entry = field.MessageType;
        _lua.NewTable();
        var scratch = _lua.GetTop();
        // A map entry travels as a small message with the key as field 1 and the value as field 2,
        // so it is decoded into a scratch table first and then moved into the map.
        DecodeInto(entry, input.ReadBytes().ToByteArray(), scratch, depth + 1);
        var keyField = entry.FindFieldByNumber(1);
        var valueField = entry.FindFieldByNumber(2);
        PushFieldOrDefault(scratch, keyField);
        PushFieldOrDefault(scratch, valueField);
        // Takes the key and value off the stack, leaving scratch and map for the Pop. A repeated
        // key replaces the earlier value.
        _lua.RawSet(map);
        _lua.Pop(2);
    }

    /// <summary>
    /// Pushes exactly one value. An entry may omit its key or value when it equals the default, and
    /// a nil key could not be stored in a Lua table.
    /// </summary>
    private void PushFieldOrDefault(int table, FieldDescriptor field)
    {
        _lua.PushString(field.Name);
        if (_lua.RawGet(table) != LuaType.Nil)
        {
            return;
        }

        _lua.Pop(1);
        switch (field.FieldType)
        {
            case FieldType.Bool:
                _lua.PushBoolean(false);
                break;
            case FieldType.String or FieldType.Bytes:
                _lua.PushString(string.Empty);
                break;
            case FieldType.Double or FieldType.Float:
                _lua.PushNumber(0);
                break;
            case FieldType.Enum:
                PushEnum(field, 0);
                break;
            case FieldType.Message:
                _lua.NewTable();
                break;
            default:
                _lua.PushInteger(0);
                break;
        }
    }

    private void PushValue(CodedInputStream input, FieldDescriptor field, int depth)
    {
        switch (field.FieldType)
        {
            case FieldType.Double:
                _lua.PushNumber(input.ReadDouble());
                break;
            case FieldType.Float:
                _lua.PushNumber(input.ReadFloat());
                break;
            case FieldType.Int64:
                _lua.PushInteger(input.ReadInt64());
                break;
            case FieldType.UInt64:
                // Lua integers are signed 64-bit, so the bits are kept and the top half wraps:
                // 18446744073709551615 arrives as -1.
                _lua.PushInteger(unchecked((long)input.ReadUInt64()));
                break;
            case FieldType.Fixed64:
                _lua.PushInteger(unchecked((long)input.ReadFixed64()));
                break;
            case FieldType.SFixed64:
                _lua.PushInteger(input.ReadSFixed64());
                break;
            case FieldType.SInt64:
                _lua.PushInteger(input.ReadSInt64());
                break;
            case FieldType.Int32:
                _lua.PushInteger(input.ReadInt32());
                break;
            case FieldType.SFixed32:
                _lua.PushInteger(input.ReadSFixed32());
                break;
            case FieldType.SInt32:
                _lua.PushInteger(input.ReadSInt32());
                break;
            case FieldType.UInt32:
                _lua.PushInteger(input.ReadUInt32());
                break;
            case FieldType.Fixed32:
                _lua.PushInteger(input.ReadFixed32());
                break;
            case FieldType.Bool:
                _lua.PushBoolean(input.ReadBool());
                break;
            case FieldType.String:
            case FieldType.Bytes:
                // Strings are passed on as raw bytes without text decoding, since Lua strings hold
                // arbitrary bytes.
                _lua.PushBuffer(input.ReadBytes().ToByteArray());
                break;
            case FieldType.Enum:
                PushEnum(field, input.ReadEnum());
                break;
            default:
                // Only elements of repeated message fields get here, so each starts a fresh table
                // instead of merging.
                _lua.NewTable();
                DecodeInto(field.MessageType, input.ReadBytes().ToByteArray(), _lua.GetTop(), depth + 1);
                break;
        }
    }

    private void PushEnum(FieldDescriptor field, int number)
    {
        var value = field.EnumType.FindValueByNumber(number);
        if (value is null)
        {
            _lua.PushInteger(number);
        }
        else
        {
            _lua.PushString(value.Name);
        }
    }

    /// <summary>Pushes the table at <c>table[name]</c>, making it first when absent; returns its index.</summary>
    private int Subtable(int table, string name)
    {
        _lua.PushString(name);
        if (_lua.RawGet(table) != LuaType.Table)
        {
            _lua.Pop(1);
            _lua.NewTable();
            _lua.PushString(name);
            // RawSet consumes the name and this copy, so the new table itself stays on top for the
            // caller to use and pop.
            _lua.PushCopy(-2);
            _lua.RawSet(table);
        }

        return _lua.GetTop();
    }
}
