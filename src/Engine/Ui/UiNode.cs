using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// One object of a canvas tree as laid out this frame, in drawing order, with the turn of its own drawing: the
/// object's angle (degrees, counter-clockwise) about the pivot of its rectangle (from the bottom-left, y up).
/// </summary>
internal readonly record struct UiNode(
    SceneObject Node, ScreenRectangle Rect, float Alpha, float Scale, bool BlocksPointer, float Angle, Vector2 Pivot)
{
    /// <summary>The pivot on the screen, in pixels from the top-left: the point the drawing turns about.</summary>
    public Vector2 PivotOnScreen => new(Rect.X + (Rect.Width * Pivot.X), Rect.Y + (Rect.Height * (1f - Pivot.Y)));
}
