/*
 * Compares screenshot pixels with expected colours and finds where something was drawn. Two
 * thresholds serve two questions: a tight one for "is this the colour" and a loose one for "is
 * this ink at all". The ink test measures against the window fixture's background, so it cannot
 * see drawings in a similar colour.
 */
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>Pixel assertions on screenshots.</summary>
public static class ImageChecks
{
    /// <summary>
    /// Three steps of an 8-bit channel, which absorbs rounding in blending. Alpha is not compared.
    /// </summary>
    private const float Tolerance = 3f / 255f;
    /// <summary>
    /// About 38 of 255 steps in at least one channel, so the faintest smoothed edge pixels do not
    /// count as ink.
    /// </summary>
    private const float InkThreshold = 0.15f;

    public static void AssertColor(Color expected, Color actual)
    {
        var close = Math.Abs(expected.R - actual.R) <= Tolerance
            && Math.Abs(expected.G - actual.G) <= Tolerance
            && Math.Abs(expected.B - actual.B) <= Tolerance;
        Assert.True(close, $"Expected {expected.ToHex()} but the pixel is {actual.ToHex()}.");
    }

    /// <summary>Whether a pixel was drawn on, that is, differs clearly from the background.</summary>
    public static bool IsInk(Color pixel) => Differ(pixel, WindowFixture.Background);

    public static bool Differ(Color a, Color b) =>
        Math.Abs(a.R - b.R) > InkThreshold || Math.Abs(a.G - b.G) > InkThreshold || Math.Abs(a.B - b.B) > InkThreshold;

    /// <summary>The smallest rectangle holding every drawn pixel, with right and bottom exclusive.</summary>
    public static (int Left, int Top, int Right, int Bottom) InkBounds(PngImage image)
    {
        // The box starts inside out, so the first ink pixel sets all four sides. With no ink,
        // right stays 0 and the assertion below fails instead of returning a nonsense box.
        int left = image.Width, top = image.Height, right = 0, bottom = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (IsInk(image[x, y]))
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x + 1);
                    bottom = Math.Max(bottom, y + 1);
                }
            }
        }

        Assert.True(right > left, "Nothing was drawn.");
        return (left, top, right, bottom);
    }

    /// <summary>How many pixels of the area satisfy the condition.</summary>
    public static int Count(PngImage image, int left, int top, int right, int bottom, Func<int, int, bool> condition)
    {
        // Right and bottom are exclusive, as in InkBounds. The condition gets coordinates rather
        // than a colour, so it can compare two images.
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                count += condition(x, y) ? 1 : 0;
            }
        }

        return count;
    }
}
