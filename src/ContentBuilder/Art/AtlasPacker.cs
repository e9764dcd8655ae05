using System.Numerics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>
/// Lays rectangles out on shelves in a power-of-two texture, with a margin of padding around each. The same
/// sizes always give the same places: tall ones first, ties kept in the order given, and of every width
/// that fits the one with the smallest texture wins.
/// </summary>
internal static class AtlasPacker
{
    public const int MaxSide = 4096;

    /// <summary>The texture's size and, per rectangle in the order given, where its pixels go (inside its padding).</summary>
    public static (int Width, int Height, PixelRect[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)
            .ToArray();
        var widest = sizes.Count == 0 ? 1 : sizes.Max(s => s.Width) + (2 * padding);
        (int Width, int Height, PixelRect[] Places)? best = null;
        for (var width = 16; width <= MaxSide; width *= 2)
        {
            if (width < widest)
            {
                continue;
            }

            var (used, places) = Shelve(sizes, order, padding, width);
            var height = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(used, 16));
            if (height > MaxSide)
            {
                continue;
            }

            if (best is not { } b || (long)width * height < (long)b.Width * b.Height
                || ((long)width * height == (long)b.Width * b.Height && Math.Max(width, height) < Math.Max(b.Width, b.Height)))
            {
                best = (width, height, places);
            }
        }

        return best ?? throw new RecipeException(
            $"{sizes.Count} pictures of {sizes.Sum(s => (long)s.Width * s.Height):N0} pixels do not fit one {MaxSide}×{MaxSide} texture; split the sheet.");
    }

    private static (int Used, PixelRect[] Places) Shelve(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int width)
    {
        var places = new PixelRect[sizes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = (sizes[i].Width + (2 * padding), sizes[i].Height + (2 * padding));
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }

            places[i] = new PixelRect(x + padding, y + padding, sizes[i].Width, sizes[i].Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        return (y + shelf, places);
    }
}
