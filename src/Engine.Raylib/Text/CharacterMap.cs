namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// Which glyph a font holds for a character, read from the Unicode subtable of its cmap table
/// (format 12 for the full range where the font has one, else format 4 for the basic plane).
/// </summary>
internal sealed class CharacterMap
{
    private const int Format4HeaderSize = 14;
    private const int Format12GroupSize = 12;

    private readonly Segment[] _segments;
    private readonly FontBytes _rangeData;

    private CharacterMap(int format, Segment[] segments, FontBytes rangeData)
    {
        Format = format;
        _segments = segments;
        _rangeData = rangeData;
    }

    /// <summary>The subtable format that was read: 4 or 12.</summary>
    public int Format { get; }

    public bool Contains(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph drawn for the character, or 0 (the missing glyph) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF)
        {
            return 0;
        }

        var index = FindSegment((uint)codepoint);
        if (index < 0)
        {
            return 0;
        }

        var segment = _segments[index];
        var offset = (uint)codepoint - segment.Start;
        if (Format == 12)
        {
            // Glyph ids are 16-bit; anything larger is a damaged group, not a glyph.
            var glyph12 = (long)segment.Glyph + offset;
            return glyph12 > 0xFFFF ? 0 : (int)glyph12;
        }

        if (segment.RangeOffset == 0)
        {
            return (int)((codepoint + segment.Glyph) & 0xFFFF);
        }

        // The range offset counts from the segment's own slot in the range offset array.
        var address = (2L * index) + segment.RangeOffset + (2L * offset);
        if (!_rangeData.Holds(address, 2))
        {
            return 0;
        }

        var glyph = _rangeData.U16((int)address);
        return glyph == 0 ? 0 : (int)((glyph + segment.Glyph) & 0xFFFF);
    }

    /// <summary>Reads the best Unicode subtable of a cmap table.</summary>
    public static CharacterMap Read(FontBytes cmap)
    {
        var count = cmap.U16(2);
        var bestRank = 0;
        var bestOffset = 0L;
        for (var i = 0; i < count; i++)
        {
            var record = 4 + (i * 8);
            var platform = cmap.U16(record);
            var encoding = cmap.U16(record + 2);
            var offset = (long)cmap.U32(record + 4);
            if (!cmap.Holds(offset, 2))
            {
                throw cmap.Damaged($"cmap subtable {i} starts at {offset}, past the end of the table ({cmap.Length} bytes)");
            }

            var rank = Rank(platform, encoding, cmap.U16((int)offset));
            if (rank > bestRank)
            {
                bestRank = rank;
                bestOffset = offset;
            }
        }

        if (bestRank == 0)
        {
            throw cmap.Damaged("the cmap table has no Unicode subtable of format 4 or 12");
        }

        // Large fonts overflow the 16-bit length of format 4, so the subtable runs to the table's end.
        var subtable = cmap.Slice(bestOffset, cmap.Length - bestOffset, "cmap subtable");
        return subtable.U16(0) == 12 ? ReadFormat12(subtable) : ReadFormat4(subtable);
    }

    private static int Rank(int platform, int encoding, int format)
    {
        var unicodeFull = platform == 0 || (platform == 3 && encoding == 10);
        var unicodeBasic = platform == 0 || (platform == 3 && encoding == 1);
        return format switch
        {
            12 when unicodeFull => 2,
            4 when unicodeBasic => 1,
            _ => 0,
        };
    }

    private static CharacterMap ReadFormat4(FontBytes table)
    {
        var segmentCount = table.U16(6) / 2;
        var ends = Format4HeaderSize;
        var starts = ends + (2 * segmentCount) + 2;
        var deltas = starts + (2 * segmentCount);
        var rangeOffsets = deltas + (2 * segmentCount);
        if (!table.Holds(rangeOffsets, 2L * segmentCount))
        {
            throw table.Damaged($"the format 4 cmap subtable is too short for its {segmentCount} segments");
        }

        var segments = new Segment[segmentCount];
        for (var i = 0; i < segmentCount; i++)
        {
            segments[i] = new Segment(
                table.U16(starts + (2 * i)),
                table.U16(ends + (2 * i)),
                table.U16(deltas + (2 * i)),
                table.U16(rangeOffsets + (2 * i)));
            CheckOrder(table, segments, i);
        }

        return new CharacterMap(4, segments, table.Slice(rangeOffsets, table.Length - rangeOffsets, "glyph index array"));
    }

    private static CharacterMap ReadFormat12(FontBytes table)
    {
        var groupCount = table.U32(12);
        if (!table.Holds(16, groupCount * (long)Format12GroupSize))
        {
            throw table.Damaged($"the format 12 cmap subtable is too short for its {groupCount} groups");
        }

        var segments = new Segment[groupCount];
        for (var i = 0; i < segments.Length; i++)
        {
            var group = 16 + (i * Format12GroupSize);
            segments[i] = new Segment(table.U32(group), table.U32(group + 4), table.U32(group + 8), 0);
            CheckOrder(table, segments, i);
        }

        return new CharacterMap(12, segments, table);
    }

    private static void CheckOrder(FontBytes table, Segment[] segments, int index)
    {
        var segment = segments[index];
        if (segment.Start > segment.End || (index > 0 && segment.Start <= segments[index - 1].End))
        {
            throw table.Damaged(
                $"cmap range {index} ({segment.Start:X}..{segment.End:X}) is reversed or overlaps the one before");
        }
    }

    private int FindSegment(uint codepoint)
    {
        var low = 0;
        var high = _segments.Length - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) / 2);
            var segment = _segments[middle];
            if (codepoint < segment.Start)
            {
                high = middle - 1;
            }
            else if (codepoint > segment.End)
            {
                low = middle + 1;
            }
            else
            {
                return middle;
            }
        }

        return -1;
    }

    /// <summary>
    /// A range of characters. Format 12: <see cref="Glyph"/> is the first glyph of the range.
    /// Format 4: it is the delta added to the character or to the looked-up glyph.
    /// </summary>
    private readonly record struct Segment(uint Start, uint End, uint Glyph, ushort RangeOffset);
}
