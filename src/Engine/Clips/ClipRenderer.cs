using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Clips;

/// <summary>
/// Shows one frame of a clip at its object's placement in the world, with a tint, a drawing order within its
/// sorting layer, and mirroring (by its flips or a negative scale). A <see cref="ClipPlayer"/> beside it turns
/// the frames; without one it shows the frame it is given.
/// </summary>
public sealed class ClipRenderer : Component, IWorldDrawable
{
    private SpriteClip? _clip;
    private int _frame;
    private long _order;

    /// <summary>The clip shown; templates name it by asset reference. Another clip starts at its first frame.</summary>
    public SpriteClip? Clip
    {
        get => _clip;
        set
        {
            if (value == _clip)
            {
                return;
            }

            _clip = value;
            _frame = 0;
        }
    }

    /// <summary>The frame shown, as an index into the clip's sprites; kept within the clip.</summary>
    [JsonIgnore]
    public int FrameIndex
    {
        get => _frame;
        set => _frame = _clip is null ? 0 : Math.Clamp(value, 0, _clip.Sprites.Count - 1);
    }

    /// <summary>The sprite of the frame shown, or none without a clip.</summary>
    [JsonIgnore]
    public Sprite? CurrentSprite => _clip?.Sprites[_frame];

    /// <summary>The tint the frames are drawn with; its alpha fades the whole clip.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The sorting layer's value (<see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; set; }

    /// <summary>The drawing order inside the sorting layer: higher draws on top.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    long IWorldDrawable.EnableOrder => _order;

    /// <summary>The world rectangle the frame shown covers, ignoring rotation: centre and size.</summary>
    [JsonIgnore]
    public (Vector2 Center, Vector2 Size) Bounds => WorldQuads.Bounds(Owner, CurrentSprite, FlipX, FlipY);

    void IWorldDrawable.Emit(in WorldView view, List<DrawCommand> into)
    {
        if (CurrentSprite is { } sprite && Color.A > 0f)
        {
            WorldQuads.Add(view, Owner, sprite, Color, FlipX, FlipY, into);
        }
    }

    protected internal override void OnEnabled() => _order = Host.Renderer.AddDrawable(this);

    protected internal override void OnDisabled() => Host.Renderer.RemoveDrawable(this);
}
