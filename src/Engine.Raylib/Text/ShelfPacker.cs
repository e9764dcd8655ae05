namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// Places glyph images in rows on an atlas that is sure to hold them all: tallest first, each row as
/// high as its first glyph, the width a power of two near the square root of the total area.
/// </summary>
internal static class ShelfPacker
{
    private const int SmallestWidth = 64;

    /// <summary>The atlas size and the top-left corner of each box, in the order given.</summary>
    public static (int Width, int Height, (int X, int Y)[] Corners) Pack(IReadOnlyList<(int Width, int Height)> boxes)
    {
        long area = 0;
        var widest = 0;
        foreach (var (width, height) in boxes)
        {
            area += (long)width * height;
            widest = Math.Max(widest, width);
        }

        // Rows leave gaps at their ends and under shorter glyphs; a little slack keeps the atlas near square.
        var atlasWidth = SmallestWidth;
        while (atlasWidth < widest || (long)atlasWidth * atlasWidth < area * 5 / 4)
        {
            atlasWidth *= 2;
        }

        var order = Enumerable.Range(0, boxes.Count).OrderByDescending(i => boxes[i].Height).ThenBy(i => i).ToArray();
        var corners = new (int X, int Y)[boxes.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (var index in order)
        {
            var (width, height) = boxes[index];
            if (x + width > atlasWidth)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            corners[index] = (x, y);
            x += width;
            rowHeight = Math.Max(rowHeight, height);
        }

        return (atlasWidth, Math.Max(1, y + rowHeight), corners);
    }
}
