/*
 * Turns a sprite and its object's placement into one quad command per view that may see it.
 * Enabling registers the component with the host's renderer and disabling removes it. Draw uses
 * Bounds to skip sprites out of view, then expresses the pivot, mirroring and rotation in screen
 * terms.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>Draws a sprite at its object's placement, in order of sorting layer, then sorting order.</summary>
public sealed class SpriteRenderer : Component, IWorldVisual
{
    /// <summary>
    /// Returned by AddVisual on enabling; settles ties between equal sorting layers and orders.
    /// </summary>
    private long _order;

    /// <summary>The sprite; templates name it by asset reference.</summary>
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    long IWorldVisual.EnableOrder => _order;

    int IWorldVisual.Layer => Owner.Layer;

    /// <summary>The world rectangle the sprite covers, ignoring rotation: centre and size.</summary>
    [JsonIgnore]
    public (Vector2 Center, Vector2 Size) Bounds
    {
        get
        {
            if (Sprite is null)
            {
                return (new Vector2(Owner.Position.X, Owner.Position.Y), Vector2.Zero);
            }

            var scale = Owner.LossyScale;
            var size = Sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            // Leads from the pivot to the centre: a bottom-left pivot (0,0) on a 2 by 2 sprite
            // gives (1,1).
            var pivotOffset = (new Vector2(0.5f, 0.5f) - Sprite.Pivot) * size;
            return (new Vector2(Owner.Position.X, Owner.Position.Y) + pivotOffset, size);
        }
    }

    void IWorldVisual.Draw(in WorldView view, List<DrawCommand> into)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            return;
        }

        var (center, size) = Bounds;
        // Bounds ignores rotation, so the longer side serves both axes: a 4 by 1 sprite turned
        // upright is tested with 4.
        if (!view.MaySee(center, MathF.Max(size.X, size.Y)))
        {
            return;
        }

        var scale = Owner.LossyScale;
        var region = sprite.Region;
        // A negative scale mirrors too, so together with FlipX it cancels out.
        var flipX = FlipX ^ (scale.X < 0f);
        var flipY = FlipY ^ (scale.Y < 0f);
        // Size stays positive; a negative source width or height does the mirroring. Pivot counts
        // y upwards but Origin downwards, so pivot (0,0) becomes origin (0,1), or (1,1) when
        // flipped across.
        into.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Position = view.ToScreen(Owner.Position),
            Size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * view.PixelsPerUnit,
            Origin = new Vector2(flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X, flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y),
            RotationDegrees = -Owner.Angle,
            Tint = Color,
            Texture = sprite.Texture,
            Source = new PixelRect(region.X, region.Y, flipX ? -region.Width : region.Width, flipY ? -region.Height : region.Height),
            Fill = 1f,
        });
    }

    protected internal override void OnEnabled() => _order = Host.Renderer.AddVisual(this);

    protected internal override void OnDisabled() => Host.Renderer.RemoveVisual(this);
}
