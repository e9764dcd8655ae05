using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// The backend's side of one font: its character map, the code points its atlases must hold, and one
/// atlas per size bucket, rebuilt only when new code points were asked for.
/// </summary>
internal sealed class FontFaceState : IDisposable
{
    private const int FirstPrintableAscii = 0x20;
    private const int LastPrintableAscii = 0x7E;

    private readonly FontFace _face;
    private readonly FontFile? _file;
    private readonly Action<string> _warn;
    private readonly HashSet<int> _wanted = [];
    private readonly Dictionary<int, (int Version, FontAtlas? Atlas)> _atlases = [];
    private int _version;
    private int _seenRevision = -1;

    public FontFaceState(FontFace face, Action<string> warn)
    {
        _face = face;
        _warn = warn;
        try
        {
            _file = FontFile.Read(face.Name, face.Data);
        }
        catch (InvalidDataException error)
        {
            warn($"{error.Message} Its characters are drawn by the other fonts of the chain.");
        }

        for (var codepoint = FirstPrintableAscii; codepoint <= LastPrintableAscii; codepoint++)
        {
            Want(codepoint);
        }
    }

    public bool Holds(int codepoint) => _file is not null && _file.Characters.Contains(codepoint);

    /// <summary>Where the baseline sits in a line of this font, as a share of the font size.</summary>
    public float BaselineShare => _file?.BaselineShare ?? FontFile.DefaultBaselineShare;

    /// <summary>Takes in the characters the engine asked for since the last look.</summary>
    public void Sync()
    {
        if (_seenRevision == _face.Revision)
        {
            return;
        }

        _seenRevision = _face.Revision;
        foreach (var codepoint in _face.RequestedCodepoints)
        {
            Want(codepoint);
        }
    }

    /// <summary>Asks for a character to be in the atlases, if this font has it.</summary>
    public void Want(int codepoint)
    {
        if (Holds(codepoint) && _wanted.Add(codepoint))
        {
            _version++;
        }
    }

    /// <summary>The atlas for a size bucket holding every wanted character, or none when the font cannot be rasterised.</summary>
    public FontAtlas? Atlas(int size)
    {
        if (_atlases.TryGetValue(size, out var slot) && slot.Version == _version)
        {
            return slot.Atlas;
        }

        slot.Atlas?.Dispose();
        var atlas = _wanted.Count == 0 ? null : FontAtlas.Build(_face.Data, size, [.. _wanted.Order()], _version);
        if (atlas is null && _file is not null)
        {
            _warn($"Font '{_face.Name}': the rasteriser could not build its glyphs at {size} px.");
        }

        _atlases[size] = (_version, atlas);
        return atlas;
    }

    public void Dispose()
    {
        foreach (var (_, atlas) in _atlases.Values)
        {
            atlas?.Dispose();
        }

        _atlases.Clear();
    }
}
