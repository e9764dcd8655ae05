using System.Numerics;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, drawn at a scale of <see cref="PixelsPerUnit"/> in the world.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, PixelRect region, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        }

        Name = name;
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in pixels from its top-left corner.</summary>
    public PixelRect Region { get; }

    /// <summary>The point the sprite turns about, from (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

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
