using System.Text;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// The fonts UI texts and overlay labels use when they have none of their own, and how wide a line of
/// text is (for placing the caret of a text input). The game sets <see cref="Default"/> at start-up
/// from its Latin font and its Chinese fallback.
/// </summary>
public static class UiFonts
{
    private static Func<FontChain, string, float, float> _measureWidth = EstimateWidth;

    public static FontChain? Default { get; set; }

    /// <summary>
    /// The width in pixels of one line drawn with a chain at a pixel size. An estimate by default; a
    /// backend that knows its glyph metrics puts the exact measure here.
    /// </summary>
    public static Func<FontChain, string, float, float> MeasureWidth
    {
        get => _measureWidth;
        set => _measureWidth = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Half an em for most characters, a full em for wide (East Asian) ones.</summary>
    public static float EstimateWidth(FontChain fonts, string text, float pixelSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ems = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            ems += IsWide(rune) ? 1f : 0.5f;
        }

        return ems * pixelSize;
    }

    private static bool IsWide(Rune rune)
    {
        var value = rune.Value;
        return value is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60)
            or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);
    }
}
