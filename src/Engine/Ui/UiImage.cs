using System.Numerics;
using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>A sprite, or a plain quad of its colour, stretched over its rectangle.</summary>
public sealed class UiImage : UiVisual
{
    private float _fillAmount = 1f;

    [JsonIgnore]
    public Sprite? Sprite { get; set; }

    /// <summary>The share shown, from 0 to 1, cut horizontally from the left; clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(in UiNode node, List<DrawCommand> into)
    {
        var tint = DrawColor(node.Alpha);
        if (!(tint.A > 0f))
        {
            return;
        }

        into.Add(new DrawCommand
        {
            Kind = DrawKind.Quad,
            Position = node.Rect.TopLeft,
            Size = node.Rect.Size,
            Origin = Vector2.Zero,
            Tint = tint,
            Texture = Sprite?.Texture,
            Source = Sprite?.Region ?? default,
            Fill = _fillAmount,
        });
    }
}
