namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// What the text drawer reads from a TrueType file itself: the characters it holds and where its
/// baseline sits. The glyph shapes are left to the native rasteriser.
/// </summary>
internal sealed class FontFile
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueTypeTag = 0x74727565; // "true"
    private const uint OpenTypeTag = 0x4F54544F; // "OTTO"
    private const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>A usual baseline share, for fonts whose metrics say nothing sensible.</summary>
    public const float DefaultBaselineShare = 0.8f;

    private FontFile(CharacterMap characters, int ascender, int descender)
    {
        Characters = characters;
        Ascender = ascender;
        Descender = descender;
    }

    public CharacterMap Characters { get; }

    /// <summary>Height above the baseline in font units (from the hhea table).</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units, negative (from the hhea table).</summary>
    public int Descender { get; }

    /// <summary>
    /// Where the baseline sits in a line, as a share of the font size: the rasteriser scales a font so that
    /// ascender minus descender fills the size, and hangs glyphs from the top of the line.
    /// </summary>
    public float BaselineShare => Ascender - Descender <= 0 ? DefaultBaselineShare : Ascender / (float)(Ascender - Descender);

    public static FontFile Read(string fontName, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var file = new FontBytes(fontName, "file", data);
        var version = file.U32(0);
        if (version == CollectionTag)
        {
            throw file.Damaged("the file is a font collection; a single TrueType font is needed");
        }

        if (version is not (TrueTypeVersion or AppleTrueTypeTag or OpenTypeTag))
        {
            throw file.Damaged($"the file does not start like a TrueType font (0x{version:X8})");
        }

        var cmap = FindTable(file, "cmap");
        var hhea = FindTable(file, "hhea");
        return new FontFile(CharacterMap.Read(cmap), hhea.S16(4), hhea.S16(6));
    }

    private static FontBytes FindTable(FontBytes file, string tag)
    {
        var wanted = (uint)((tag[0] << 24) | (tag[1] << 16) | (tag[2] << 8) | tag[3]);
        var count = file.U16(4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            if (file.U32(record) == wanted)
            {
                return file.Slice(file.U32(record + 8), file.U32(record + 12), $"{tag} table");
            }
        }

        throw file.Damaged($"the file has no {tag} table");
    }
}
