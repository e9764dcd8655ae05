using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib.Text;

/// <summary>
/// The glyphs of one font rasterised at one size into a GPU texture. The native rasteriser draws the
/// glyphs; they are packed here, because the native packer underestimates small atlases and drops glyphs.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Empty pixels around each glyph, so bilinear filtering never reaches a neighbour.</summary>
    private const int Padding = 2;

    private readonly Texture2D _texture;
    private readonly Dictionary<int, AtlasGlyph> _glyphs;
    private bool _disposed;

    private FontAtlas(Texture2D texture, Dictionary<int, AtlasGlyph> glyphs, int baseSize, int version)
    {
        _texture = texture;
        _glyphs = glyphs;
        BaseSize = baseSize;
        Version = version;
    }

    /// <summary>The font size the glyphs were rasterised at, in pixels.</summary>
    public int BaseSize { get; }

    /// <summary>The code point set version of the face this atlas was built from.</summary>
    public int Version { get; }

    /// <summary>Rasterises the code points; none when the font cannot be rasterised or the atlas not uploaded.</summary>
    public static FontAtlas? Build(byte[] fontData, int size, int[] codepoints, int version)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fontData)
        fixed (int* points = codepoints)
        {
            glyphs = RaylibApi.LoadFontData(data, fontData.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        try
        {
            return Pack(new ReadOnlySpan<GlyphInfo>(glyphs, codepoints.Length), size, version);
        }
        finally
        {
            RaylibApi.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Draws a glyph with its pen position at <paramref name="pen"/>, scaled from the atlas size.</summary>
    public void Draw(in AtlasGlyph glyph, Vector2 pen, float scale, Color tint)
    {
        var position = pen + (glyph.Offset * scale);
        var destination = new Rectangle(position.X, position.Y, glyph.Source.Width * scale, glyph.Source.Height * scale);
        RaylibApi.DrawTexturePro(_texture, glyph.Source, destination, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            RaylibApi.UnloadTexture(_texture);
        }
    }

    private static FontAtlas? Pack(ReadOnlySpan<GlyphInfo> glyphs, int size, int version)
    {
        var boxes = new (int Width, int Height)[glyphs.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            boxes[i] = (glyphs[i].Image.Width + (2 * Padding), glyphs[i].Image.Height + (2 * Padding));
        }

        var (width, height, corners) = ShelfPacker.Pack(boxes);

        // White everywhere with the glyph coverage as alpha, so the tint colours the text.
        var pixels = new byte[width * height * 2];
        for (var i = 0; i < pixels.Length; i += 2)
        {
            pixels[i] = 255;
        }

        var placed = new Dictionary<int, AtlasGlyph>(glyphs.Length);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var glyph = glyphs[i];
            var (x, y) = corners[i];
            CopyCoverage(glyph.Image, pixels, width, x + Padding, y + Padding);
            var advance = glyph.AdvanceX == 0 ? glyph.Image.Width : glyph.AdvanceX;
            placed[glyph.Value] = new AtlasGlyph(
                new Rectangle(x, y, boxes[i].Width, boxes[i].Height),
                new Vector2(glyph.OffsetX - Padding, glyph.OffsetY - Padding),
                advance);
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = RaylibApi.LoadTextureFromImage(image);
        }

        if (texture.Id == 0)
        {
            return null;
        }

        RaylibApi.SetTextureFilter(texture, TextureFilter.Bilinear);
        RaylibApi.SetTextureWrap(texture, TextureWrap.Clamp);
        return new FontAtlas(texture, placed, size, version);
    }

    /// <summary>Copies a glyph's grayscale coverage into the alpha channel of the atlas.</summary>
    private static void CopyCoverage(Image glyph, byte[] atlas, int atlasWidth, int left, int top)
    {
        if (glyph.Data == null || glyph.Width <= 0 || glyph.Height <= 0)
        {
            return;
        }

        var coverage = new ReadOnlySpan<byte>(glyph.Data, glyph.Width * glyph.Height);
        for (var row = 0; row < glyph.Height; row++)
        {
            var target = (((top + row) * atlasWidth) + left) * 2;
            for (var column = 0; column < glyph.Width; column++)
            {
                atlas[target + (column * 2) + 1] = coverage[(row * glyph.Width) + column];
            }
        }
    }
}
