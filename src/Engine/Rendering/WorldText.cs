using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// Text in the world: a box of <see cref="Size"/> world units whose <see cref="Pivot"/> sits at its object's
/// position, scaled by the object, sorted with the sprites. Glyphs come from its own fonts or <see cref="UiFonts.Default"/>.
/// </summary>
public sealed class WorldText : Component, IWorldDrawable
{
    private string _text = string.Empty;
    private long _order;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? string.Empty;
            ChainInUse?.Prepare(_text);
        }
    }

    /// <summary>The height of a line in world units.</summary>
    public float FontSize { get; set; } = 0.3f;

    /// <summary>The box the text is laid out in, in world units.</summary>
    public Vector2 Size { get; set; } = new(2f, 0.5f);

    /// <summary>The point of the box at the object's position, from (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Color Color { get; set; } = Color.White;

    /// <summary>The sorting layer's value (<see cref="SortingLayers"/>).</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Fonts of this text alone; <see cref="UiFonts.Default"/> when not set.</summary>
    [JsonIgnore]
    public FontChain? Fonts { get; set; }

    [JsonIgnore]
    public FontChain? ChainInUse => Fonts ?? UiFonts.Default;

    long IWorldDrawable.EnableOrder => _order;

    void IWorldDrawable.Emit(in WorldView view, List<DrawCommand> into)
    {
        if (_text.Length == 0 || !(Color.A > 0f) || ChainInUse is not { } fonts)
        {
            return;
        }

        var scale = Owner.LossyScale;
        var size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var position = new Vector2(Owner.Position.X, Owner.Position.Y);
        var center = position + ((new Vector2(0.5f, 0.5f) - Pivot) * size);
        if (!view.Sees(center, size))
        {
            return;
        }

        into.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Position = view.ToScreen(Owner.Position),
            Size = size * view.PixelsPerUnit,
            Origin = new Vector2(Pivot.X, 1f - Pivot.Y),
            Tint = Color,
            Text = _text,
            Fonts = fonts,
            FontSize = FontSize * MathF.Abs(scale.Y) * view.PixelsPerUnit,
            Alignment = Alignment,
        });
    }

    protected internal override void OnEnabled()
    {
        ChainInUse?.Prepare(_text);
        _order = Host.Renderer.AddDrawable(this);
    }

    protected internal override void OnDisabled() => Host.Renderer.RemoveDrawable(this);
}
