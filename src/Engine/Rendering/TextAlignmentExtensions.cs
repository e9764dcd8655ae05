namespace Morrowfenwick.Engine.Rendering;

public static class TextAlignmentExtensions
{
    /// <summary>How far along the free space of its box a line sits, across and down, from 0 to 1.</summary>
    public static (float Across, float Down) Shares(this TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Center => (0.5f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        TextAlignment.BottomRight => (1f, 1f),
        _ => (0f, 0f),
    };
}
