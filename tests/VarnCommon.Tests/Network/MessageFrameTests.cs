/*
 * Fixes the byte layout of a message frame: a kind byte, a little-endian 32-bit name length, the
 * UTF-8 name, a 32-bit body length and the body. The tests write frames through Frame, which also
 * checks that Write reports the size SizeOf gave, or by hand through Raw when the declared name
 * length must disagree with the data, and read them with ReadContent. The last test covers
 * FrameNameCache, which turns name bytes into strings.
 */
using System.Buffers.Binary;
using System.Text;
using VarnCommon.Network;

namespace VarnCommon.Tests.Network;

public sealed class MessageFrameTests
{
    [Fact]
    public void AFrameLaysOutKindNameLengthNameBodyLengthAndBody()
    {
        var frame = Frame(1, "Hi", [7, 8, 9]);

        Assert.Equal(new byte[] { 1, 2, 0, 0, 0, (byte)'H', (byte)'i', 3, 0, 0, 0, 7, 8, 9 }, frame);
    }

    /// <summary>
    /// Both names give nine bytes, the kind and two zero lengths, so null reads back as an empty
    /// name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptyOrMissingNameIsAZeroLengthWithNoNameBytes(string? name)
    {
        var frame = Frame(1, name, []);

        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0 }, frame);
        Assert.Equal(FrameError.None, MessageFrame.ReadContent(frame, out var readName, out var body));
        Assert.True(readName.IsEmpty);
        Assert.True(body.IsEmpty);
    }

    /// <summary>
    /// The length counts bytes, not characters: two characters of three bytes each give 6.
    /// </summary>
    [Fact]
    public void NamesAreUtf8()
    {
        var frame = Frame(0, "登录", [1]);

        Assert.Equal(FrameError.None, MessageFrame.ReadContent(frame, out var name, out _));
        Assert.Equal("登录", Encoding.UTF8.GetString(name));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(frame.AsSpan(1)));
    }

    [Fact]
    public void BytesAfterTheBodyAreIgnored()
    {
        byte[] frame = [.. Frame(1, "A", [5]), 0xFF, 0xEE];

        Assert.Equal(FrameError.None, MessageFrame.ReadContent(frame, out var name, out var body));
        Assert.Equal("A"u8.ToArray(), name.ToArray());
        Assert.Equal(new byte[] { 5 }, body.ToArray());
    }

    /// <summary>
    /// With no name bytes the body length sits at offset 5, right after the name length, even for
    /// int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ANameLengthOfZeroOrLessIsTheEmptyNameWithoutNameBytes(int nameLength)
    {
        var frame = Raw(1, nameLength, [], 2, [4, 5]);

        Assert.Equal(FrameError.None, MessageFrame.ReadContent(frame, out var name, out var body));
        Assert.True(name.IsEmpty);
        Assert.Equal(new byte[] { 4, 5 }, body.ToArray());
    }

    /// <summary>
    /// Each payload stops at one check, in reading order. In 1, 1, 0, 0, 0, 65, 0, 0, 0 the name
    /// takes one byte and leaves three where the body length needs four. FF FF FF 7F is
    /// int.MaxValue, the largest length that can be declared, and 00 00 00 80 is int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], FrameError.Empty)]
    [InlineData(new byte[] { 1 }, FrameError.NameLengthMissing)]
    [InlineData(new byte[] { 1, 0, 0, 0 }, FrameError.NameLengthMissing)]
    [InlineData(new byte[] { 1, 3, 0, 0, 0, 65, 66 }, FrameError.NameRunsPastEnd)]
    [InlineData(new byte[] { 1, 0xFF, 0xFF, 0xFF, 0x7F, 65 }, FrameError.NameRunsPastEnd)]
    [InlineData(new byte[] { 1, 0, 0, 0, 0 }, FrameError.BodyLengthMissing)]
    [InlineData(new byte[] { 1, 1, 0, 0, 0, 65, 0, 0, 0 }, FrameError.BodyLengthMissing)]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF }, FrameError.NegativeBodyLength)]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0x80 }, FrameError.NegativeBodyLength)]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 2, 0, 0, 0, 9 }, FrameError.BodyRunsPastEnd)]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F }, FrameError.BodyRunsPastEnd)]
    public void FramesThatDoNotFitTheirPayloadAreRefused(byte[] payload, FrameError expected)
    {
        Assert.Equal(expected, MessageFrame.ReadContent(payload, out var name, out var body));
        Assert.True(name.IsEmpty);
        Assert.True(body.IsEmpty);
    }

    [Fact]
    public void TheKindIsReadAloneSoThatUnknownKindsNeedNoMore()
    {
        Assert.True(MessageFrame.TryReadKind([2, 0xFF], out var kind));
        Assert.Equal(2, kind);
        Assert.False(MessageFrame.TryReadKind([], out _));
    }

    /// <summary>
    /// WriteHeader returns the body's slice of the same buffer, so filling the slot completes the
    /// frame.
    /// </summary>
    [Fact]
    public void TheHeaderLeavesTheBodySlotForASerializerToFill()
    {
        var buffer = new byte[MessageFrame.SizeOf("Msg", 2)];

        var slot = MessageFrame.WriteHeader(buffer, 0, "Msg", 2);
        slot[0] = 42;
        slot[1] = 43;

        Assert.Equal(Frame(0, "Msg", [42, 43]), buffer);
    }

    /// <summary>
    /// The size is 1 + 4 + 3 + 4 + 2 = 14 and the buffer has 13 bytes. It must stay all zero, so
    /// the size check has to come before the first write.
    /// </summary>
    [Fact]
    public void WritingIntoATooSmallBufferFailsWithoutWriting()
    {
        var buffer = new byte[MessageFrame.SizeOf("Msg", 2) - 1];

        var error = Assert.Throws<ArgumentException>(() => MessageFrame.Write(buffer, 0, "Msg", [1, 2]));

        Assert.Contains("needs 14 bytes", error.Message, StringComparison.Ordinal);
        Assert.All(buffer, b => Assert.Equal(0, b));
    }

    [Fact]
    public void TheNameCacheGivesTheSameStringForTheSameBytes()
    {
        // ResLogin takes the single place, so Other is made anew on each call and not kept, and
        // Count stays 1.
        var cache = new FrameNameCache(capacity: 1);

        var first = cache.Get("ResLogin"u8);
        var second = cache.Get("ResLogin"u8);
        var other = cache.Get("Other"u8);

        Assert.Same(first, second);
        Assert.Equal("Other", other);
        Assert.NotSame(other, cache.Get("Other"u8));
        Assert.Equal(1, cache.Count);
        Assert.Same(string.Empty, cache.Get([]));
    }

    /// <summary>
    /// MessageFrameProperties builds its frames here as well, so a change affects both classes.
    /// </summary>
    internal static byte[] Frame(byte kind, string? name, byte[] body)
    {
        var frame = new byte[MessageFrame.SizeOf(name, body.Length)];
        Assert.Equal(frame.Length, MessageFrame.Write(frame, kind, name, body));
        return frame;
    }

    private static byte[] Raw(byte kind, int nameLength, byte[] name, int bodyLength, byte[] body)
    {
        var frame = new byte[9 + name.Length + body.Length];
        frame[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(1), nameLength);
        name.CopyTo(frame, 5);
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(5 + name.Length), bodyLength);
        body.CopyTo(frame, 9 + name.Length);
        return frame;
    }
}
