namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// The atlas size used for a drawn font size. Small sizes get an atlas of their own so they stay crisp;
/// larger ones share coarser steps and are scaled down a little, which bilinear filtering keeps sharp.
/// </summary>
internal static class FontSizeBucket
{
    public const int Smallest = 4;
    public const int Largest = 256;

    public static int For(float fontSize)
    {
        var size = (int)MathF.Ceiling(Math.Clamp(fontSize, Smallest, Largest));
        return size switch
        {
            <= 24 => size,
            <= 64 => RoundUp(size, 4),
            <= 128 => RoundUp(size, 8),
            _ => RoundUp(size, 16),
        };
    }

    private static int RoundUp(int size, int step) => (size + step - 1) / step * step;
}
