namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// The frame as the backend draws it: world commands (already sorted by camera and sorting order),
/// then UI, then overlay labels, each list in drawing order. Reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    public List<DrawCommand> World { get; } = [];

    public List<DrawCommand> Ui { get; } = [];

    public List<DrawCommand> Overlay { get; } = [];

    /// <summary>The colour the frame is cleared to.</summary>
    public Color Background { get; set; } = Color.Black;

    public int Count => World.Count + Ui.Count + Overlay.Count;

    public void Clear()
    {
        World.Clear();
        Ui.Clear();
        Overlay.Clear();
    }
}
