using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>Keeps the backend state of every font drawn so far in the font's own handle, and frees it all at the end.</summary>
internal sealed class FontFaceCache : IDisposable
{
    private readonly List<FontFace> _faces = [];
    private readonly Action<string> _warn;

    public FontFaceCache(Action<string> warn) => _warn = warn;

    public FontFaceState For(FontFace face)
    {
        if (face.BackendHandle is FontFaceState known)
        {
            return known;
        }

        var state = new FontFaceState(face, _warn);
        face.BackendHandle = state;
        _faces.Add(face);
        return state;
    }

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            (face.BackendHandle as FontFaceState)?.Dispose();
            face.BackendHandle = null;
        }

        _faces.Clear();
    }
}
