using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>Draws a sprite at its object's placement, in order of sorting layer, then sorting order.</summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    private long _order;

    /// <summary>The sprite; templates name it by asset reference.</summary>
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The sorting layer's value (<see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    long IWorldDrawable.EnableOrder => _order;

    /// <summary>The world rectangle the sprite covers, ignoring rotation: centre and size.</summary>
    [JsonIgnore]
    public (Vector2 Center, Vector2 Size) Bounds => WorldQuads.Bounds(Owner, Sprite, FlipX, FlipY);

    void IWorldDrawable.Emit(in WorldView view, List<DrawCommand> into)
    {
        if (Sprite is { } sprite)
        {
            WorldQuads.Add(view, Owner, sprite, Color, FlipX, FlipY, into);
        }
    }

    protected internal override void OnEnabled() => _order = Host.Renderer.AddDrawable(this);

    protected internal override void OnDisabled() => Host.Renderer.RemoveDrawable(this);
}
