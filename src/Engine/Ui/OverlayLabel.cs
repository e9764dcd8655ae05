using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Immediate-mode labels over everything else, for debug displays: each call shows a text in the frame
/// being built, and only in that one. Call it during the frame (frame or after-frame hooks, routines);
/// a label asked for after the frame was built shows in the next frame.
/// </summary>
public static class OverlayLabel
{
    /// <summary>Shows a label in the frame of the running host; the rectangle is in screen pixels, origin top-left.</summary>
    public static void Draw(ScreenRectangle rect, string text, Color color, float fontSize,
        TextAlignment alignment = TextAlignment.TopLeft) =>
        Draw(EngineHost.RequireCurrent(), rect, text, color, fontSize, alignment);

    public static void Draw(EngineHost host, ScreenRectangle rect, string text, Color color, float fontSize,
        TextAlignment alignment = TextAlignment.TopLeft)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > 0)
        {
            host.Events.Overlay.Add(rect, text, color, fontSize, alignment);
        }
    }
}
