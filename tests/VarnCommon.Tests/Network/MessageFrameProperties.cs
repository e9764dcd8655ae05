/*
 * Generates payloads with FsCheck and holds MessageFrame to two rules: what Write lays out reads
 * back whole, and other bytes either read as a frame inside the payload or give an error. Frames
 * come from MessageFrameTests.Frame and are used as they are, damaged by one byte or cut short;
 * Raw builds payloads whose declared lengths need not match their data. FitsOrIsRefused works out
 * the expected positions on its own, and Check runs each property.
 */
using System.Buffers.Binary;
using FsCheck;
using FsCheck.Fluent;
using VarnCommon.Network;

namespace VarnCommon.Tests.Network;

/// <summary>
/// Random and damaged payloads through the frame reader: each reads as a frame that lies inside its payload
/// where its lengths put it, or as an error with nothing read. MORROWFENWICK_FUZZ_FRAMES sets the number of
/// cases per property (a few thousand by default; the long run uses a million).
/// </summary>
public sealed class MessageFrameProperties
{
    public const string CasesVariable = "MORROWFENWICK_FUZZ_FRAMES";

    /// <summary>
    /// Six draws in ten are small lengths that often fit. The values near the maximum catch bounds
    /// checks that add first: int.MaxValue plus 5 wraps to a negative int.
    /// </summary>
    private static readonly Gen<int> Lengths = Gen.Frequency(
        (6, Gen.Choose(0, 12)),
        (2, Gen.Choose(-3, -1)),
        (1, Gen.Choose(int.MinValue, int.MaxValue)),
        (1, Gen.Elements(int.MinValue, int.MaxValue, 0x7FFF_FFF0)));

    private static readonly Gen<byte[]> Bytes = Gen.Choose(0, 16).SelectMany(n => Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b), n));

    /// <summary>Payloads shaped like frames with lengths that may or may not fit, and plain noise.</summary>
    private static readonly Gen<byte[]> Payloads = Gen.OneOf(
        Bytes,
        from kind in Gen.Choose(0, 255)
        from nameLength in Lengths
        from name in Bytes
        from bodyLength in Lengths
        from body in Bytes
        select Raw((byte)kind, nameLength, name, bodyLength, body));

    private static readonly Gen<(byte Kind, string Name, byte[] Body)> Frames =
        from kind in Gen.Choose(0, 1)
        from name in ArbMap.Default.GeneratorFor<string>()
        from body in Bytes
        select ((byte)kind, name ?? string.Empty, body);

    /// <summary>
    /// An unset, unreadable, zero or negative setting falls back to 3000.
    /// </summary>
    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable(CasesVariable), out var cases) && cases > 0 ? cases : 3000;

    [Fact]
    public void AnyPayloadReadsAsAFrameInsideItOrAsAnErrorWithNothingRead() =>
        Check(Prop.ForAll(Arb.From(Payloads), FitsOrIsRefused));

    /// <summary>
    /// Names are compared as UTF-8 bytes, because a lone surrogate encodes as a replacement
    /// character and would not decode to the same string.
    /// </summary>
    [Fact]
    public void WrittenFramesReadBackWhole() =>
        Check(Prop.ForAll(Arb.From(Frames), frame =>
        {
            var bytes = MessageFrameTests.Frame(frame.Kind, frame.Name, frame.Body);
            var error = MessageFrame.ReadContent(bytes, out var name, out var body);
            return error == FrameError.None
                && bytes[0] == frame.Kind
                && name.SequenceEqual(System.Text.Encoding.UTF8.GetBytes(frame.Name))
                && body.SequenceEqual(frame.Body);
        }));

    [Fact]
    public void DamagedFramesReadAsAFrameInsideThemOrAsAnError()
    {
        var damaged =
            from frame in Frames
            from position in Gen.Choose(0, 1000)
            from value in Gen.Choose(0, 255)
            from damage in Gen.Choose(0, 2)
            select Damage(MessageFrameTests.Frame(frame.Kind, frame.Name, frame.Body), position, (byte)value, damage);
        Check(Prop.ForAll(Arb.From(damaged), FitsOrIsRefused));
    }

    /// <summary>
    /// Write fills its buffer exactly, so a frame has no spare bytes and losing even one must give
    /// an error.
    /// </summary>
    [Fact]
    public void EveryCutShortFrameIsRefused()
    {
        var cut =
            from frame in Frames
            from keep in Gen.Choose(0, 1000)
            select Cut(MessageFrameTests.Frame(frame.Kind, frame.Name, frame.Body), keep);
        Check(Prop.ForAll(Arb.From(cut), payload => MessageFrame.ReadContent(payload, out _, out _) != FrameError.None));
    }

    /// <summary>
    /// This configuration throws on a falsified property, which is what makes the xUnit test fail.
    /// </summary>
    private static void Check(Property property) => property.Check(Config.QuickThrowOnFailure.WithMaxTest(Cases).WithQuietOnSuccess(true));

    private static bool FitsOrIsRefused(byte[] payload)
    {
        var error = MessageFrame.ReadContent(payload, out var name, out var body);
        if (error != FrameError.None)
        {
            return name.IsEmpty && body.IsEmpty;
        }

        // A negative name length counts as zero, as in the reader; a negative body length must
        // have been refused, so it is used as read. With lengths 0 and 2 the body starts at 9 and
        // the payload needs at least 11 bytes. A slice past the end throws, which fails the
        // property too.
        var nameLength = Math.Max(0, BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(1)));
        var bodyStart = 5 + nameLength + 4;
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(5 + nameLength));
        return name.SequenceEqual(payload.AsSpan(5, nameLength))
            && body.SequenceEqual(payload.AsSpan(bodyStart, bodyLength))
            && bodyStart + bodyLength <= payload.Length;
    }

    /// <summary>
    /// Overwrites, inserts or removes one byte. The position wraps by the length, which is at least
    /// 9 for a written frame, so the index is inside it. Overwriting in place works because each
    /// case builds its own frame.
    /// </summary>
    private static byte[] Damage(byte[] frame, int position, byte value, int damage)
    {
        var at = position % frame.Length;
        switch (damage)
        {
            case 0:
                frame[at] = value;
                return frame;
            case 1:
                return [.. frame.AsSpan(0, at), value, .. frame.AsSpan(at)];
            default:
                return [.. frame.AsSpan(0, at), .. frame.AsSpan(at + 1)];
        }
    }

    /// <summary>The frame with at least its last byte gone; a frame with an empty body and name keeps at most 8 bytes.</summary>
    private static byte[] Cut(byte[] frame, int keep) => frame[..(keep % frame.Length)];

    /// <summary>
    /// The declared lengths are written as given, while the layout follows the real arrays. The 9
    /// is one kind byte and two four-byte lengths.
    /// </summary>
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
