using System.Numerics;

namespace Morrowfenwick.Engine.Particles;

/// <summary>
/// Shows a particle's texture as a grid of tiles and runs each particle through them over its life:
/// <see cref="Cycles"/> times, all tiles or those of one row.
/// </summary>
public sealed class TextureSheetAnimation
{
    private int _tilesX = 1;
    private int _tilesY = 1;
    private float _cycles = 1f;

    public bool Enabled { get; set; }

    public int TilesX
    {
        get => _tilesX;
        set => _tilesX = Math.Max(1, value);
    }

    public int TilesY
    {
        get => _tilesY;
        set => _tilesY = Math.Max(1, value);
    }

    public TextureSheetMode Mode { get; set; } = TextureSheetMode.WholeSheet;

    /// <summary>The row a single-row animation runs along, from 0 at the top.</summary>
    public int RowIndex { get; set; }

    /// <summary>How many times a particle runs through its tiles over its life.</summary>
    public float Cycles
    {
        get => _cycles;
        set => _cycles = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>Tiles in all.</summary>
    public int FrameCount => _tilesX * _tilesY;

    /// <summary>
    /// The part of the texture a particle shows now, as a rectangle of shares (x, y bottom-left; z, w top-right; v up),
    /// the whole texture when the animation is off.
    /// </summary>
    public Vector4 UvRect(in Particle particle)
    {
        if (!Enabled)
        {
            return new Vector4(0f, 0f, 1f, 1f);
        }

        var frames = FrameCount;
        var life = particle.StartLifetime > 0f ? 1f - (particle.RemainingLifetime / particle.StartLifetime) : 1f;
        var progress = life * _cycles;
        progress -= MathF.Floor(progress);
        var frame = Mode switch
        {
            TextureSheetMode.WholeSheet => (int)MathF.Floor(progress * frames),
            _ => (int)MathF.Floor(progress * _tilesX) + (RowIndex * _tilesX),
        };
        frame = ((frame % frames) + frames) % frames;
        var column = frame % _tilesX;
        var row = frame / _tilesX;
        var width = 1f / _tilesX;
        var height = 1f / _tilesY;

        // Rows count from the top of the texture; shares count up from its bottom.
        var bottom = 1f - ((row + 1) * height);
        return new Vector4(column * width, bottom, (column + 1) * width, bottom + height);
    }
}
