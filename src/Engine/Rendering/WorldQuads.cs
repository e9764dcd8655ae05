using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>The placement of a sprite on an object in the world: its bounds, and the quad a camera draws of it.</summary>
internal static class WorldQuads
{
    /// <summary>
    /// The world rectangle the sprite covers at the object's placement, ignoring rotation: centre and size. A mirrored
    /// sprite turns about its pivot, so its rectangle mirrors about the pivot too.
    /// </summary>
    public static (Vector2 Center, Vector2 Size) Bounds(SceneObject owner, Sprite? sprite, bool flipX, bool flipY)
    {
        var position = new Vector2(owner.Position.X, owner.Position.Y);
        if (sprite is null)
        {
            return (position, Vector2.Zero);
        }

        var scale = owner.LossyScale;
        var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var pivot = sprite.Pivot;
        if (flipX ^ (scale.X < 0f))
        {
            pivot.X = 1f - pivot.X;
        }

        if (flipY ^ (scale.Y < 0f))
        {
            pivot.Y = 1f - pivot.Y;
        }

        return (position + ((new Vector2(0.5f, 0.5f) - pivot) * size), size);
    }

    /// <summary>Adds the sprite's quad when the camera may see it; a negative scale mirrors as the flips do.</summary>
    public static void Add(in WorldView view, SceneObject owner, Sprite sprite, Color tint, bool flipX, bool flipY, List<DrawCommand> into)
    {
        var (center, size) = Bounds(owner, sprite, flipX, flipY);
        if (!view.Sees(center, size))
        {
            return;
        }

        var scale = owner.LossyScale;
        var region = sprite.Region;
        var mirrorX = flipX ^ (scale.X < 0f);
        var mirrorY = flipY ^ (scale.Y < 0f);
        into.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Position = view.ToScreen(owner.Position),
            Size = size * view.PixelsPerUnit,
            Origin = new Vector2(mirrorX ? 1f - sprite.Pivot.X : sprite.Pivot.X, mirrorY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y),
            RotationDegrees = -owner.Angle,
            Tint = tint,
            Texture = sprite.Texture,
            Source = new PixelRect(region.X, region.Y, mirrorX ? -region.Width : region.Width, mirrorY ? -region.Height : region.Height),
            Fill = 1f,
        });
    }
}
