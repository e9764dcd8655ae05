/*
 * Reads two installed fonts from disk on first use and keeps their bytes for later tests.
 */
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Window;

/// <summary>The system fonts the window tests draw with: one for Latin text, one for Chinese.</summary>
public static class TestFonts
{
    public const string LatinPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string ChinesePath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>
    /// The cached array is handed out itself, not a copy, so a caller that changes bytes must clone
    /// it first.
    /// </summary>
    private static readonly Lazy<byte[]> LatinBytes = new(() => File.ReadAllBytes(LatinPath));
    private static readonly Lazy<byte[]> ChineseBytes = new(() => File.ReadAllBytes(ChinesePath));

    /// <summary>
    /// Any path other than LatinPath yields the Chinese font.
    /// </summary>
    public static byte[] Bytes(string path) => path == LatinPath ? LatinBytes.Value : ChineseBytes.Value;

    public static FontFace Latin() => new("DejaVuSans", LatinBytes.Value);

    public static FontFace Chinese() => new("DroidSansFallbackFull", ChineseBytes.Value);
}
