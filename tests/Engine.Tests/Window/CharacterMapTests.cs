/*
 * Checks how font files are read, using real fonts, cut copies and copies with damaged bytes. The
 * tests go through FontFile.Read and ask the resulting character map for glyphs; no window is
 * needed. Two helpers walk the big-endian table directory and the cmap table by hand, so that a
 * test can aim its changes at exact bytes. Fonts come from a shared cache, so a test copies the
 * bytes before changing them.
 */
using System.Buffers.Binary;
using Morrowfenwick.Engine.Raylib.Text;

namespace Morrowfenwick.Engine.Tests.Window;

public sealed class CharacterMapTests
{
    /// <summary>
    /// Besides present and missing characters, the cases cover a code point above the basic plane
    /// (0x20000) and two outside Unicode (-1 and 0x110000); these must give false, not throw.
    /// </summary>
    [Theory]
    [InlineData(TestFonts.LatinPath, 'A', true)]
    [InlineData(TestFonts.LatinPath, 'é', true)]
    [InlineData(TestFonts.LatinPath, ' ', true)]
    [InlineData(TestFonts.LatinPath, '晨', false)]
    [InlineData(TestFonts.LatinPath, 0x20000, false)]
    [InlineData(TestFonts.LatinPath, -1, false)]
    [InlineData(TestFonts.LatinPath, 0x110000, false)]
    [InlineData(TestFonts.ChinesePath, '晨', true)]
    [InlineData(TestFonts.ChinesePath, '曦', true)]
    [InlineData(TestFonts.ChinesePath, '城', true)]
    [InlineData(TestFonts.ChinesePath, 0x0E01, false)]
    public void FontHoldsTheCharactersItsMapLists(string path, int codepoint, bool holds)
    {
        var font = FontFile.Read(Path.GetFileName(path), TestFonts.Bytes(path));

        Assert.Equal(holds, font.Characters.Contains(codepoint));
    }

    [Theory]
    [InlineData(TestFonts.LatinPath)]
    [InlineData(TestFonts.ChinesePath)]
    public void BasicPlaneMapAgreesWithTheFullMap(string path)
    {
        var full = FontFile.Read("full", TestFonts.Bytes(path)).Characters;
        // With its format 12 subtables hidden, the same font has to be read through format 4,
        // which gives a second, independent answer to compare.
        var basic = FontFile.Read("basic", WithoutFullRangeSubtables(TestFonts.Bytes(path))).Characters;

        // Without this check the loop could compare one map with itself and prove nothing.
        Assert.Equal((12, 4), (full.Format, basic.Format));
        for (var codepoint = 0; codepoint <= 0xFFFF; codepoint++)
        {
            // The comparison stands outside the assertion so that the message is built only on a
            // mismatch, not 65,536 times.
            if (full.GlyphIndex(codepoint) != basic.GlyphIndex(codepoint))
            {
                Assert.Fail($"U+{codepoint:X4}: glyph {full.GlyphIndex(codepoint)} in format 12, {basic.GlyphIndex(codepoint)} in format 4.");
            }
        }
    }

    /// <summary>
    /// The lengths stop the file at different depths: nothing, part of the version tag, the 12-byte
    /// header without table records, the middle of the sixth 16-byte record (12 + 5 × 16 = 92), and
    /// somewhere after the directory.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(100)]
    [InlineData(20_000)]
    public void CutFileIsRefusedWithTheFontsName(int keptBytes)
    {
        var cut = TestFonts.Bytes(TestFonts.LatinPath)[..keptBytes];

        var error = Assert.Throws<InvalidDataException>(() => FontFile.Read("DejaVuSans", cut));

        Assert.Contains("Font 'DejaVuSans'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FontCollectionIsRefused()
    {
        // A collection header: the tag "ttcf", version 1.0 and a count of two fonts, all
        // big-endian.
        byte[] collection = [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 2];

        var error = Assert.Throws<InvalidDataException>(() => FontFile.Read("Collection", collection));

        Assert.Contains("collection", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A damaged font may still load, so the test does not demand an error. It demands that
    /// whatever fails does so as InvalidDataException; another exception type, such as an index out
    /// of range, escapes the catch and fails the test.
    /// </summary>
    [Fact]
    public void DamagedTablesFailOnlyWithAClearError()
    {
        var original = TestFonts.Bytes(TestFonts.LatinPath);
        var (cmapOffset, cmapLength) = FindTable(original, "cmap");
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(20240611);
        for (var round = 0; round < 400; round++)
        {
            var damaged = (byte[])original.Clone();
            // The limit is drawn anew on each pass, which gives between one and six hits per
            // round.
            for (var hit = 0; hit < 1 + random.Next(6); hit++)
            {
                // Hit the table directory or the character map, where the reader looks.
                var at = random.Next(2) == 0 ? random.Next(12 + (16 * 24)) : cmapOffset + random.Next(Math.Min(cmapLength, 4096));
                damaged[at] = (byte)random.Next(256);
            }

            try
            {
                var map = FontFile.Read("damaged", damaged).Characters;
                // Lookups belong inside the try, because damage may come to light only when a
                // glyph is sought.
                for (var codepoint = 0; codepoint < 0x3000; codepoint += 7)
                {
                    map.GlyphIndex(codepoint);
                }
            }
            catch (InvalidDataException error)
            {
                Assert.StartsWith("Font 'damaged': ", error.Message, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>A copy whose format 12 subtables sit on an unknown platform, so only the format 4 one is read.</summary>
    private static byte[] WithoutFullRangeSubtables(byte[] font)
    {
        var copy = (byte[])font.Clone();
        var (cmap, _) = FindTable(copy, "cmap");
        var count = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(cmap + 2));
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            // Subtable offsets count from the start of the cmap table, not of the file. Each
            // 8-byte record holds platform, encoding and then this offset, hence the + 4.
            var subtable = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(record + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(subtable)) == 12)
            {
                // Only the platform number in the record changes; no byte moves, so the other
                // offsets stay valid.
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(record), 7);
            }
        }

        return copy;
    }

    private static (int Offset, int Length) FindTable(byte[] font, string tag)
    {
        // The table count sits at byte 4, after the version tag; the 16-byte records begin at byte
        // 12.
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                // A record is tag, checksum, offset, length, four bytes each. The offset counts
                // from the start of the file.
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)),
                    (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));
            }
        }

        throw new InvalidOperationException($"The test font has no {tag} table.");
    }
}
