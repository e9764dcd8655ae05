/*
 * Builds a payload in memory by appending fields back to back, with no tags or padding, so the
 * order of calls is the layout that PayloadReader must follow. Each method returns the writer for
 * chaining, and ToArray ends the chain.
 */
using System.Buffers.Binary;
using System.Text;

namespace Morrowfenwick.Engine.Bundles;

/// <summary>Writes what <see cref="PayloadReader"/> reads.</summary>
internal sealed class PayloadWriter
{
    private readonly MemoryStream _stream = new();

    public PayloadWriter Byte(byte value)
    {
        _stream.WriteByte(value);
        return this;
    }

    public PayloadWriter UInt16(ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, value);
        _stream.Write(bytes);
        return this;
    }

    public PayloadWriter UInt32(uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        _stream.Write(bytes);
        return this;
    }

    /// <summary>
    /// The cast keeps the bits, so -1 is written as FF FF FF FF and ReadInt32 gives -1 back.
    /// </summary>
    public PayloadWriter Int32(int value) => UInt32(unchecked((uint)value));

    public PayloadWriter UInt64(ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        _stream.Write(bytes);
        return this;
    }

    /// <summary>
    /// Writes any value, but ReadSingle refuses NaN and infinity, so AddSprite and AddClip check
    /// theirs first.
    /// </summary>
    public PayloadWriter Single(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        _stream.Write(bytes);
        return this;
    }

    /// <summary>
    /// The prefix counts UTF-8 bytes, not characters: "é" is written as 02 00 C3 A9.
    /// </summary>
    public PayloadWriter ShortString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"'{value[..32]}…' is longer than {ushort.MaxValue} bytes.", nameof(value));
        }

        UInt16((ushort)bytes.Length);
        _stream.Write(bytes);
        return this;
    }

    /// <summary>
    /// Same layout with a 4-byte prefix, for texts that may pass 65535 bytes.
    /// </summary>
    public PayloadWriter LongString(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        UInt32((uint)bytes.Length);
        _stream.Write(bytes);
        return this;
    }

    /// <summary>
    /// No length is written, so the reader must know it from earlier fields or take the rest of the
    /// payload.
    /// </summary>
    public PayloadWriter Bytes(ReadOnlySpan<byte> bytes)
    {
        _stream.Write(bytes);
        return this;
    }

    /// <summary>
    /// Returns a copy; later writes do not change it.
    /// </summary>
    public byte[] ToArray() => _stream.ToArray();
}
