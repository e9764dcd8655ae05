using System.Numerics;

namespace Morrowfenwick.Engine.Ui;

/// <summary>A rectangle on the screen in pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRectangle(float X, float Y, float Width, float Height)
{
    public Vector2 TopLeft => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>True for points inside; the left and top edges are inside, the right and bottom edges are not.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}
