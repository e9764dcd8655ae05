using System.Buffers.Binary;
using System.Text;

namespace VarnCommon.Network;

/// <summary>
/// The game server's application frame, the payload of one reliable message: a kind byte, the name as a
/// length-prefixed UTF-8 text, and the length-prefixed body. Lengths are signed 32-bit little-endian.
/// </summary>
/// <remarks>
/// Reading never looks past the payload it is given and never throws on its contents: a frame that does
/// not fit reports a <see cref="FrameError"/>. Bytes after the body are ignored, as the frame allows.
/// </remarks>
public static class MessageFrame
{
    public const int KindSize = 1;
    public const int LengthSize = 4;

    /// <summary>The bytes of a frame with an empty name and an empty body.</summary>
    public const int HeaderSize = KindSize + LengthSize + LengthSize;

    /// <summary>The size of a frame whose name takes <paramref name="nameByteCount"/> UTF-8 bytes.</summary>
    public static int SizeOf(int nameByteCount, int bodyLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nameByteCount);
        ArgumentOutOfRangeException.ThrowIfNegative(bodyLength);
        var size = (long)HeaderSize + nameByteCount + bodyLength;
        return size <= Array.MaxLength
            ? (int)size
            : throw new ArgumentOutOfRangeException(nameof(bodyLength), $"A frame of {size} bytes is larger than any buffer.");
    }

    public static int SizeOf(string? name, int bodyLength) => SizeOf(NameByteCount(name), bodyLength);

    public static int NameByteCount(string? name) => string.IsNullOrEmpty(name) ? 0 : Encoding.UTF8.GetByteCount(name);

    /// <summary>Writes a whole frame; returns the number of bytes written.</summary>
    public static int Write(Span<byte> destination, byte kind, ReadOnlySpan<byte> name, ReadOnlySpan<byte> body)
    {
        var bodyOffset = WriteHead(destination, kind, name, body.Length);
        body.CopyTo(destination[bodyOffset..]);
        return bodyOffset + body.Length;
    }

    /// <summary>Writes a whole frame with the name encoded as UTF-8; a null name is written as the empty one.</summary>
    public static int Write(Span<byte> destination, byte kind, string? name, ReadOnlySpan<byte> body)
    {
        var bodyOffset = WriteHead(destination, kind, name, body.Length);
        body.CopyTo(destination[bodyOffset..]);
        return bodyOffset + body.Length;
    }

    /// <summary>
    /// Writes the kind, the name and the body length, and returns the slot of <paramref name="bodyLength"/> bytes
    /// that the body goes into, so that a serializer can write it in place.
    /// </summary>
    public static Span<byte> WriteHeader(Span<byte> destination, byte kind, string? name, int bodyLength) =>
        destination.Slice(WriteHead(destination, kind, name, bodyLength), bodyLength);

    private static int WriteHead(Span<byte> destination, byte kind, string? name, int bodyLength)
    {
        var nameLength = NameByteCount(name);
        CheckRoom(destination, nameLength, bodyLength);
        destination[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(destination[KindSize..], nameLength);
        if (nameLength > 0)
        {
            Encoding.UTF8.GetBytes(name, destination.Slice(KindSize + LengthSize, nameLength));
        }

        return FinishHead(destination, KindSize + LengthSize + nameLength, bodyLength);
    }

    private static int WriteHead(Span<byte> destination, byte kind, ReadOnlySpan<byte> name, int bodyLength)
    {
        CheckRoom(destination, name.Length, bodyLength);
        destination[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(destination[KindSize..], name.Length);
        name.CopyTo(destination[(KindSize + LengthSize)..]);
        return FinishHead(destination, KindSize + LengthSize + name.Length, bodyLength);
    }

    /// <summary>The kind byte; false for an empty payload.</summary>
    public static bool TryReadKind(ReadOnlySpan<byte> payload, out byte kind)
    {
        kind = payload.IsEmpty ? (byte)0 : payload[0];
        return !payload.IsEmpty;
    }

    /// <summary>
    /// Reads the name and the body that follow the kind. A name length of 0 or less is the empty name with no
    /// name bytes. On an error both spans are empty.
    /// </summary>
    public static FrameError ReadContent(ReadOnlySpan<byte> payload, out ReadOnlySpan<byte> name, out ReadOnlySpan<byte> body)
    {
        name = default;
        body = default;
        if (payload.IsEmpty)
        {
            return FrameError.Empty;
        }

        var rest = payload[KindSize..];
        if (rest.Length < LengthSize)
        {
            return FrameError.NameLengthMissing;
        }

        var nameLength = BinaryPrimitives.ReadInt32LittleEndian(rest);
        rest = rest[LengthSize..];
        var nameBytes = ReadOnlySpan<byte>.Empty;
        if (nameLength > 0)
        {
            if (nameLength > rest.Length)
            {
                return FrameError.NameRunsPastEnd;
            }

            nameBytes = rest[..nameLength];
            rest = rest[nameLength..];
        }

        if (rest.Length < LengthSize)
        {
            return FrameError.BodyLengthMissing;
        }

        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(rest);
        rest = rest[LengthSize..];
        if (bodyLength < 0)
        {
            return FrameError.NegativeBodyLength;
        }

        if (bodyLength > rest.Length)
        {
            return FrameError.BodyRunsPastEnd;
        }

        name = nameBytes;
        body = rest[..bodyLength];
        return FrameError.None;
    }

    private static void CheckRoom(Span<byte> destination, int nameLength, int bodyLength)
    {
        var size = SizeOf(nameLength, bodyLength);
        if (destination.Length < size)
        {
            throw new ArgumentException($"The frame needs {size} bytes; the destination has {destination.Length}.", nameof(destination));
        }
    }

    /// <summary>Writes the body length at <paramref name="bodyLengthOffset"/>; returns where the body starts.</summary>
    private static int FinishHead(Span<byte> destination, int bodyLengthOffset, int bodyLength)
    {
        BinaryPrimitives.WriteInt32LittleEndian(destination[bodyLengthOffset..], bodyLength);
        return bodyLengthOffset + LengthSize;
    }
}
