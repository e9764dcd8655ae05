using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>Adds the UI canvases and overlay labels to the frame.</summary>
internal static class UiRenderer
{
    public static void Build(EngineHost host, DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(frame);
    }
}
