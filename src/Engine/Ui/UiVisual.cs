using System.Text.Json.Serialization;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Something a canvas draws inside its object's rectangle: an image or a text. It fills the rectangle
/// of the object's UiRect, or of the nearest ancestor that has one.
/// </summary>
public abstract class UiVisual : Component
{
    private float _alpha = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the visual takes pointer hits (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier on <see cref="Color"/> that controls set for their state (hovered, pressed, placeholder).</summary>
    [JsonIgnore]
    public Color Tint { get; set; } = Color.White;

    /// <summary>
    /// An alpha of this visual alone that code sets beside its colour (fading a subtree by hand, visual by visual);
    /// from 0 to 1, clamped.
    /// </summary>
    [JsonIgnore]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour to draw with: colour, tint, its own alpha and the alpha of the groups above.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var color = Color * Tint;
        return color with { A = color.A * _alpha * groupAlpha };
    }

    internal abstract void Emit(in UiNode node, List<DrawCommand> into);
}
