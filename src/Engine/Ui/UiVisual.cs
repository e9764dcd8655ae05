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
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the visual takes pointer hits (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier on <see cref="Color"/> that controls set for their state (hovered, pressed, placeholder).</summary>
    [JsonIgnore]
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: colour, tint and the alpha of the groups above.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var color = Color * Tint;
        return color with { A = color.A * groupAlpha };
    }

    internal abstract void Emit(in UiNode node, List<DrawCommand> into);
}
