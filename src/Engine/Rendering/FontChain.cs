namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// Fonts tried in order for each character: the first that holds a glyph draws it, so that Latin text
/// keeps its own face while Chinese falls back to a font that has it.
/// </summary>
public sealed class FontChain
{
    public FontChain(IReadOnlyList<FontFace> fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (fonts.Count == 0)
        {
            throw new ArgumentException("A font chain needs at least one font.", nameof(fonts));
        }

        Fonts = fonts;
    }

    public IReadOnlyList<FontFace> Fonts { get; }

    public FontFace Primary => Fonts[0];

    /// <summary>Asks every font of the chain to get the glyphs of the text ready.</summary>
    public void Prepare(string text)
    {
        foreach (var font in Fonts)
        {
            font.Prepare(text);
        }
    }
}
