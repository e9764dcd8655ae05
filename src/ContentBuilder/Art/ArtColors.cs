using SkiaSharp;

namespace Morrowfenwick.ContentBuilder.Art;

/// <summary>Colour arithmetic the painters share.</summary>
internal static class ArtColors
{
    /// <summary>The colour with its red, green and blue scaled by <paramref name="factor"/>, its alpha kept.</summary>
    public static SKColor Scaled(SKColor color, float factor) => new(
        (byte)Math.Clamp(color.Red * factor, 0f, 255f),
        (byte)Math.Clamp(color.Green * factor, 0f, 255f),
        (byte)Math.Clamp(color.Blue * factor, 0f, 255f),
        color.Alpha);

    /// <summary>A colour part of the way from <paramref name="from"/> to <paramref name="to"/>, alpha included.</summary>
    public static SKColor Mix(SKColor from, SKColor to, float share) => new(
        (byte)MathF.Round(from.Red + ((to.Red - from.Red) * share)),
        (byte)MathF.Round(from.Green + ((to.Green - from.Green) * share)),
        (byte)MathF.Round(from.Blue + ((to.Blue - from.Blue) * share)),
        (byte)MathF.Round(from.Alpha + ((to.Alpha - from.Alpha) * share)));
}
