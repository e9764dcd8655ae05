/*
 * Converts between Lua values and packed byte strings as a format string directs. Pack, Unpack and
 * Size each build a StructFormat from argument 1, pull one option and its size at a time from
 * Next, and ask PaddingFor what to add at the current offset, so a change to how one tracks its
 * offset has to be matched in the others. WriteOrdered and ReadOrdered turn number bits into bytes
 * and back in the format's byte order. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using KeraLua;

namespace Morrowfenwick.LuaBinding.Modules;

/// <summary>
/// The "struct" module: <c>pack(fmt, ...)</c> → string, <c>unpack(fmt, s [, pos])</c> → values and the
/// position after them, <c>size(fmt)</c> → bytes. Integral options give integers, "f" and "d" numbers.
/// </summary>
internal static class StructModule
{
    public static int Open(LuaState owner, Lua lua) =>
        owner.PushModuleTable(lua, LuaModules.Struct, [("pack", Pack), ("unpack", Unpack), ("size", Size)]);

    private static int Pack(LuaCallContext call)
    {
        var format = new StructFormat(call.Get<string>(1));
        var output = new List<byte>();
        var argument = 2;
        Span<byte> scratch = stackalloc byte[8];
        while (format.Next(out var option, out var size))
        {
            var padding = format.PaddingFor(option, size, output.Count);
            for (var i = 0; i < padding; i++)
            {
                output.Add(0);
            }

            switch (option)
            {
                case 'x':
                    output.Add(0);
                    break;
                case 'f':
                    var single = (float)call.Get<double>(argument++);
                    WriteOrdered(scratch[..4], BitConverter.SingleToUInt32Bits(single), format.BigEndian);
                    output.AddRange(scratch[..4]);
                    break;
                case 'd':
                    var number = call.Get<double>(argument++);
                    WriteOrdered(scratch, BitConverter.DoubleToUInt64Bits(number), format.BigEndian);
                    output.AddRange(scratch);
                    break;
                case 'c' or 's':
                    var text = call.Get<byte[]>(argument);
                    // 'c0' and 's' take the whole string, while 'c' with a size takes that many
                    // leading bytes: 'c3' writes "hel" from "hello" and raises the error below for
                    // "hi".
                    var length = size == 0 || option == 's' ? text.Length : size;
                    if (text.Length < length)
                    {
                        throw new LuaArgumentException(argument, "string too short");
                    }

                    // Advances only after the length check, so the error names the string's own
                    // argument.
                    argument++;
                    output.AddRange(text.AsSpan(0, length));
                    if (option == 's')
                    {
                        output.Add(0);
                    }

                    break;
                default:
                    var value = call.Truncated(argument++);
                    // Keeps just the low bytes that fit: a value of 258 under a one-byte option is
                    // written as 2.
                    WriteOrdered(scratch[..size], unchecked((ulong)value), format.BigEndian);
                    output.AddRange(scratch[..size]);
                    break;
            }
        }

        return call.Return(output.ToArray());
    }

    private static int Unpack(LuaCallContext call)
    {
        var format = new StructFormat(call.Get<string>(1));
        var data = call.Get<byte[]>(2);
        var start = call.Get(3, 1L);
        // Positions are 1-based and one past the end is accepted: with 4 bytes of data, 5 starts
        // at the empty tail, where an option that needs bytes then fails.
        if (start < 1 || start > data.Length + 1)
        {
            throw new LuaArgumentException(3, "offset out of range");
        }

        var position = (int)start - 1;
        var results = 0;
        // Set by an integral option and cleared by the others, so a 'c0' can be measured only by
        // the integer directly before it.
        long? lastNumber = null;
        while (format.Next(out var option, out var size))
        {
            position += format.PaddingFor(option, size, position);
            if (option == 'c' && size == 0)
            {
                // A negative length becomes 0, and a huge one becomes int.MaxValue, which fails
                // the bounds check below instead of wrapping in the cast.
                size = (int)Math.Clamp(lastNumber ?? throw new LuaArgumentException(1, "format 'c0' needs a previous size"), 0, int.MaxValue);

                // The length prefix is consumed by the string it measures, not returned.
                call.Lua.Pop(1);
                results--;
            }

            if (option == 's')
            {
                // Padding may have moved position beyond the data, where Array.IndexOf would
                // throw, so that case joins the missing terminator.
                var end = position <= data.Length ? Array.IndexOf(data, (byte)0, position) : -1;
                if (end < 0)
                {
                    throw new LuaArgumentException(2, "unfinished string in data");
                }

                // Counts the terminator so that position moves past it: text at 2 with its zero at
                // 5 gives size 4, of which 3 bytes are returned.
                size = end - position + 1;
            }

            // Compares with the bytes that remain, because position + size could overflow for a
            // huge 'c0' length.
            if (position > data.Length || size > data.Length - position)
            {
                throw new LuaArgumentException(2, "data string too short");
            }

            var bytes = data.AsSpan(position, size);
            lastNumber = null;

            // One result per option, and the position after them all: a long format needs a grown stack.
            call.Reserve(2);
            switch (option)
            {
                case 'x':
                    break;
                case 'c':
                    results += call.Return(bytes.ToArray());
                    break;
                case 's':
                    results += call.Return(bytes[..^1].ToArray());
                    break;
                case 'f':
                    results += call.Return((double)BitConverter.UInt32BitsToSingle((uint)ReadOrdered(bytes, format.BigEndian)));
                    break;
                case 'd':
                    results += call.Return(BitConverter.UInt64BitsToDouble(ReadOrdered(bytes, format.BigEndian)));
                    break;
                default:
                    var value = ReadOrdered(bytes, format.BigEndian);
                    // Lower-case options are signed, so the byte 0xFF gives -1 for them and 255
                    // for upper-case ones. At 8 bytes both reinterpret the bits, and a set top bit
                    // comes out negative.
                    var signed = char.IsLower(option) && size < 8
                        ? SignExtend(value, size)
                        : unchecked((long)value);
                    lastNumber = signed;
                    results += call.Return(signed);
                    break;
            }

            position += size;
        }

        // Goes back to a 1-based position that can be passed as argument 3 of the next call: 4
        // bytes read from position 1 give 5.
        return results + call.Return((long)position + 1);
    }

    private static int Size(LuaCallContext call)
    {
        var format = new StructFormat(call.Get<string>(1));
        long position = 0;
        while (format.Next(out var option, out var size))
        {
            if (option == 's' || (option == 'c' && size == 0))
            {
                throw new LuaArgumentException(1, $"option '{option}{(option == 'c' ? "0" : string.Empty)}' has no fixed size");
            }

            position += format.PaddingFor(option, size, position) + size;
        }

        return call.Return(position);
    }

    /// <summary>
    /// The target's length sets the width, and i counts from the lowest byte: 0x0102 in two bytes
    /// becomes 01 02 big-endian and 02 01 little-endian.
    /// </summary>
    private static void WriteOrdered(Span<byte> target, ulong value, bool bigEndian)
    {
        for (var i = 0; i < target.Length; i++)
        {
            target[bigEndian ? target.Length - 1 - i : i] = (byte)(value >> (8 * i));
        }
    }

    private static ulong ReadOrdered(ReadOnlySpan<byte> source, bool bigEndian)
    {
        if (source.Length == 8)
        {
            return bigEndian ? BinaryPrimitives.ReadUInt64BigEndian(source) : BinaryPrimitives.ReadUInt64LittleEndian(source);
        }

        ulong value = 0;
        for (var i = 0; i < source.Length; i++)
        {
            value |= (ulong)source[bigEndian ? source.Length - 1 - i : i] << (8 * i);
        }

        return value;
    }

    /// <summary>
    /// Lifts the value's top bit to bit 63, then shifts back arithmetically to copy it down: 0xFE
    /// with size 1 shifts by 56 and gives -2.
    /// </summary>
    private static long SignExtend(ulong value, int size)
    {
        var shift = 64 - (8 * size);
        return unchecked((long)(value << shift)) >> shift;
    }
}
