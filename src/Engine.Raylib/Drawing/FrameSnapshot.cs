using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Raylib.Drawing;

/// <summary>
/// A copy of the last presented frame in drawing order (world, UI, overlay), so a screenshot can draw it
/// again after the engine has started refilling its reused draw list.
/// </summary>
internal sealed class FrameSnapshot
{
    private readonly List<DrawCommand> _commands = [];

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public Color Background { get; private set; }

    public bool IsEmpty { get; private set; } = true;

    public void CopyFrom(DrawList frame)
    {
        _commands.Clear();
        _commands.AddRange(frame.World);
        _commands.AddRange(frame.Ui);
        _commands.AddRange(frame.Overlay);
        Background = frame.Background;
        IsEmpty = false;
    }
}
