using Raylib_cs;

namespace Morrowfenwick.Engine.Raylib.Drawing;

/// <summary>The GPU copy of an engine texture, kept in its handle, with the revision of the pixels it holds.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(Texture2D native, int revision)
    {
        Native = native;
        Revision = revision;
    }

    public Texture2D Native { get; }

    public int Revision { get; set; }

    /// <summary>False when the upload failed (for example a texture larger than the GPU allows).</summary>
    public bool IsUploaded => Native.Id != 0;
}
