using System.Numerics;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// One thing to draw, already in screen pixels (origin top-left, y down). The engine sorts and places
/// everything; the backend only turns commands into GPU calls in list order.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawKind Kind { get; init; }

    /// <summary>Centre of rotation on the screen; the quad or text box is placed relative to it.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Size on the screen in pixels.</summary>
    public Vector2 Size { get; init; }

    /// <summary>The point of the box at <see cref="Position"/>, from (0,0) top-left to (1,1) bottom-right.</summary>
    public Vector2 Origin { get; init; }

    /// <summary>Clockwise rotation on the screen in degrees.</summary>
    public float RotationDegrees { get; init; }

    public Color Tint { get; init; }

    /// <summary>For quads: the texture, or none for a plain quad of <see cref="Tint"/>.</summary>
    public Texture? Texture { get; init; }

    /// <summary>For quads: the part of the texture; may have negative width or height to mirror.</summary>
    public PixelRect Source { get; init; }

    /// <summary>For quads: the filled share from 0 to 1, cut horizontally from the left.</summary>
    public float Fill { get; init; }

    /// <summary>For quads: how the colour meets what is under it.</summary>
    public BlendMode Blend { get; init; }

    public string? Text { get; init; }

    public FontChain? Fonts { get; init; }

    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }
}
