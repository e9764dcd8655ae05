using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>Draws a sprite at its object's placement, in order of sorting layer, then sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    private long _order;

    /// <summary>The sprite; templates name it by asset reference.</summary>
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The order this renderer was switched on in, which settles ties.</summary>
    internal long EnableOrder => _order;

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
            var pivotOffset = (new Vector2(0.5f, 0.5f) - Sprite.Pivot) * size;
            return (new Vector2(Owner.Position.X, Owner.Position.Y) + pivotOffset, size);
        }
    }

    protected internal override void OnEnabled() => _order = Host.Renderer.AddSprite(this);

    protected internal override void OnDisabled() => Host.Renderer.RemoveSprite(this);
}
