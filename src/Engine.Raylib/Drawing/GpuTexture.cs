using Raylib_cs;

namespace Morrowfenwick.Engine.Raylib.Drawing;

/// <summary>The GPU copy of an engine texture, kept in its handle, with the revision of the pixels it holds and the unload it follows.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(Texture2D native, int revision, int unloads)
    {
        Native = native;
        Revision = revision;
        Unloads = unloads;
    }

    public Texture2D Native { get; }

    public int Revision { get; set; }

    /// <summary>The texture's unload count when this copy was made; a later unload makes it stale.</summary>
    public int Unloads { get; }

    /// <summary>False when the upload failed (for example a texture larger than the GPU allows).</summary>
    public bool IsUploaded => Native.Id != 0;
}
