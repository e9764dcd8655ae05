namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// A TrueType font. The backend builds glyph atlases from <see cref="Data"/>; characters asked for ahead
/// of use through <see cref="Prepare"/> are rendered into the atlas before the first frame that needs them.
/// </summary>
public sealed class FontFace
{
    private readonly HashSet<int> _requested = [];

    public FontFace(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
    }

    public string Name { get; }

    /// <summary>The bytes of the TrueType file.</summary>
    public byte[] Data { get; }

    /// <summary>Bumped when new characters were asked for, so the backend rebuilds its atlas.</summary>
    public int Revision { get; private set; }

    public object? BackendHandle { get; set; }

    /// <summary>Every code point asked for so far.</summary>
    public IReadOnlyCollection<int> RequestedCodepoints => _requested;

    /// <summary>Asks for the glyphs of the given text to be ready ahead of use.</summary>
    public void Prepare(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            added |= _requested.Add(rune.Value);
        }

        if (added)
        {
            Revision++;
        }
    }
}
