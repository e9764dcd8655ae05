namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// An image in RGBA8 pixels, row by row from the top. The backend uploads it to the GPU on first use
/// and keeps its handle here; the engine itself never looks at the handle.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException(
                $"Texture '{name}': {rgba.Length} bytes do not make {width}×{height} RGBA pixels.", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8 pixels; changing them requires <see cref="MarkChanged"/> so the backend uploads again.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped whenever the pixels change; the backend compares it with what it uploaded.</summary>
    public int Revision { get; private set; }

    /// <summary>The backend's object for this texture (for example a GPU texture id).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Set when the texture has been released for good; the backend frees its GPU copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Bumped by <see cref="Unload"/>; the backend frees a copy it made before the last unload.</summary>
    public int Unloads { get; private set; }

    public void MarkChanged() => Revision++;

    public void Release() => IsReleased = true;

    /// <summary>
    /// Frees the backend's copy while keeping the texture usable: a texture drawn again after an unload is uploaded
    /// again, so a screen that lets go of its textures never blanks another that shares them.
    /// </summary>
    public void Unload() => Unloads++;

    /// <summary>A 1×1 texture of one colour, for plain quads and tests.</summary>
    public static Texture Solid(string name, Color color)
    {
        var c = color;
        return new Texture(name, 1, 1,
            [(byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)]);
    }
}
