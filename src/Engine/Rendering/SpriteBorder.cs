namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// The edges of a sprite that keep their size when it is stretched (nine-slice), in pixels of its region:
/// the corners stay as drawn, the edges stretch along one axis and the middle along both.
/// </summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;

    /// <summary>The same border on all four sides.</summary>
    public static SpriteBorder All(int pixels) => new(pixels, pixels, pixels, pixels);

    public override string ToString() => $"[{Left}, {Bottom}, {Right}, {Top}]";
}
