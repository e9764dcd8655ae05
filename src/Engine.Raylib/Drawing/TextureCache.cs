using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using Texture = Morrowfenwick.Engine.Rendering.Texture;

namespace Morrowfenwick.Engine.Raylib.Drawing;

/// <summary>
/// Uploads engine textures on first use, uploads their pixels again when their revision changes, and frees
/// the GPU copy of a texture once the engine has released or unloaded it; an unloaded texture drawn again is
/// uploaded again.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<Texture> _uploaded = [];
    private readonly Action<string> _warn;

    public TextureCache(Action<string> warn) => _warn = warn;

    /// <summary>The GPU texture with the current pixels; false for a released texture or one the GPU refused.</summary>
    public bool TryGet(Texture texture, out Texture2D native)
    {
        native = default;
        if (texture.IsReleased)
        {
            return false;
        }

        if (texture.BackendHandle is GpuTexture stale && stale.Unloads != texture.Unloads)
        {
            Free(texture);
            _uploaded.Remove(texture);
        }

        if (texture.BackendHandle is not GpuTexture gpu)
        {
            gpu = Upload(texture);
            texture.BackendHandle = gpu;
            _uploaded.Add(texture);
        }
        else if (gpu.Revision != texture.Revision)
        {
            if (gpu.IsUploaded)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    RaylibApi.UpdateTexture(gpu.Native, pixels);
                }
            }

            gpu.Revision = texture.Revision;
        }

        native = gpu.Native;
        return gpu.IsUploaded;
    }

    /// <summary>Frees the GPU copies of textures released or unloaded since the last call.</summary>
    public void FreeReleased()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            var texture = _uploaded[i];
            if (texture.IsReleased || (texture.BackendHandle is GpuTexture gpu && gpu.Unloads != texture.Unloads))
            {
                Free(_uploaded[i]);
                _uploaded.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in _uploaded)
        {
            Free(texture);
        }

        _uploaded.Clear();
    }

    private static void Free(Texture texture)
    {
        if (texture.BackendHandle is GpuTexture { IsUploaded: true } gpu)
        {
            RaylibApi.UnloadTexture(gpu.Native);
        }

        texture.BackendHandle = null;
    }

    private GpuTexture Upload(Texture texture)
    {
        Texture2D native;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            native = RaylibApi.LoadTextureFromImage(image);
        }

        if (native.Id == 0)
        {
            _warn($"Texture '{texture.Name}' ({texture.Width}×{texture.Height}) could not be uploaded to the GPU; it is not drawn.");
        }
        else
        {
            RaylibApi.SetTextureFilter(native, TextureFilter.Bilinear);
            RaylibApi.SetTextureWrap(native, TextureWrap.Clamp);
        }

        return new GpuTexture(native, texture.Revision, texture.Unloads);
    }
}
