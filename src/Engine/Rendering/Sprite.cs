using System.Numerics;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot, drawn at a scale of <see cref="PixelsPerUnit"/> in the world, and
/// optionally a <see cref="Border"/> that UI images keep unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, PixelRect region, Vector2 pivot, float pixelsPerUnit = 100f, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        }

        if (border.Left < 0 || border.Bottom < 0 || border.Right < 0 || border.Top < 0
            || border.Left + border.Right > Math.Abs(region.Width) || border.Bottom + border.Top > Math.Abs(region.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(border), border,
                $"The border of sprite '{name}' does not fit its {region.Width}×{region.Height} pixels.");
        }

        Name = name;
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in pixels from its top-left corner.</summary>
    public PixelRect Region { get; }

    /// <summary>The point the sprite turns about, from (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Pixels of each edge that a sliced UI image keeps at their size; empty for a plain sprite.</summary>
    public SpriteBorder Border { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>A sprite that covers the whole texture, pivot in the middle.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture.Name, texture, new PixelRect(0, 0, texture.Width, texture.Height),
            new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }
}
