using System.Buffers.Binary;

namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// A bounds-checked big-endian view of part of a font file. Every read outside the view throws an
/// <see cref="InvalidDataException"/> naming the font and the table, so a damaged file never reads past its end.
/// </summary>
internal readonly struct FontBytes
{
    private readonly ReadOnlyMemory<byte> _bytes;

    public FontBytes(string fontName, string part, ReadOnlyMemory<byte> bytes)
    {
        FontName = fontName;
        Part = part;
        _bytes = bytes;
    }

    public string FontName { get; }

    public string Part { get; }

    public int Length => _bytes.Length;

    public ushort U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(Span(offset, 2));

    public short S16(int offset) => BinaryPrimitives.ReadInt16BigEndian(Span(offset, 2));

    public uint U32(int offset) => BinaryPrimitives.ReadUInt32BigEndian(Span(offset, 4));

    public bool Holds(long offset, long length) => offset >= 0 && length >= 0 && offset + length <= _bytes.Length;

    public FontBytes Slice(long offset, long length, string part)
    {
        if (!Holds(offset, length))
        {
            throw Damaged($"the {part} ({length} bytes at {offset}) lies outside the {Part} ({_bytes.Length} bytes)");
        }

        return new FontBytes(FontName, part, _bytes.Slice((int)offset, (int)length));
    }

    public InvalidDataException Damaged(string problem) => new($"Font '{FontName}': {problem}.");

    private ReadOnlySpan<byte> Span(int offset, int length)
    {
        if (!Holds(offset, length))
        {
            throw Damaged($"the {Part} ends after {_bytes.Length} bytes, but {length} more were needed at {offset}");
        }

        return _bytes.Span.Slice(offset, length);
    }
}
