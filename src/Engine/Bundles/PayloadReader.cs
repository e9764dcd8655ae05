/*
 * Moves a cursor forward through a range of a byte array. Every read goes through Take, which
 * checks the bytes left before it advances. The data has no type tags, so callers must read fields
 * in the order they were written and can finish with ExpectEnd. Data that is too short or
 * malformed surfaces as InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>Reads little-endian numbers and length-prefixed UTF-8 strings, refusing to read past the end.</summary>
internal sealed class PayloadReader
{
    /// <summary>
    /// Encoding.UTF8 would quietly replace invalid bytes; this one throws, and Decode turns that
    /// into InvalidDataException.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _bytes;
    /// <summary>
    /// Exclusive, and like the position an index into the whole array: start 10 with length 5 reads
    /// bytes 10 to 14.
    /// </summary>
    private readonly int _end;
    private int _position;

    public PayloadReader(byte[] bytes, int start = 0, int? length = null)
    {
        _bytes = bytes;
        _position = start;
        _end = start + (length ?? bytes.Length - start);
    }

    public int Position => _position;

    public bool AtEnd => _position == _end;

    public byte ReadByte() => Take(1)[0];

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadSingle()
    {
        // Take has already moved the cursor, so the message subtracts 4 to name where the number
        // began.
        var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return float.IsFinite(value) ? value : throw new InvalidDataException($"a number at byte {_position - 4} is not finite");
    }

    /// <summary>A string with a 16-bit byte length.</summary>
    public string ReadShortString() => Decode(Take(ReadUInt16()));

    /// <summary>A string with a 32-bit byte length.</summary>
    public string ReadLongString()
    {
        // Compared unsigned before the cast, since a length such as 3,000,000,000 would turn
        // negative as an int and slip past the check in Take.
        var length = ReadUInt32();
        return length <= (uint)(_end - _position)
            ? Decode(Take((int)length))
            : throw new InvalidDataException($"a text of {length} bytes at byte {_position} runs past the end");
    }

    /// <summary>
    /// Gives an empty span at the end.
    /// </summary>
    public ReadOnlySpan<byte> ReadRest() => Take(_end - _position);

    public void ExpectEnd(string what)
    {
        if (!AtEnd)
        {
            throw new InvalidDataException($"{_end - _position} byte(s) follow the end of the {what}");
        }
    }

    /// <summary>
    /// Returns a view into the array, not a copy. On failure the cursor stays where it was.
    /// </summary>
    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > _end - _position)
        {
            throw new InvalidDataException($"the data ends at byte {_end} but {count} more byte(s) are needed at byte {_position}");
        }

        var span = _bytes.AsSpan(_position, count);
        _position += count;
        return span;
    }

    private string Decode(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"a text before byte {_position} is not valid UTF-8");
        }
    }
}
