/*
 * Turns the laid-out UI into draw commands: Build refreshes the layout, has Emit walk its nodes in
 * drawing order so later ones land on top, then moves the overlay into its own list.
 */
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Ui;

/// <summary>Adds the UI canvases and overlay labels to the frame.</summary>
internal static class UiRenderer
{
    public static void Build(EngineHost host, DrawList frame)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(frame);
        var events = host.Events;
        events.RefreshLayout();
        Emit(events.Layout.Nodes, frame.Ui);
        events.Overlay.MoveTo(frame.Overlay);
    }

    /// <summary>The commands of laid-out nodes, in their order.</summary>
    public static void Emit(List<UiNode> nodes, List<DrawCommand> into)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            // The negated comparison also skips a NaN alpha, which `<= 0` would let through.
            if (!(node.Alpha > 0f))
            {
                continue;
            }

            var components = node.Node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                // A disabled visual adds nothing, which is how a toggle's checkmark disappears
                // while it is off.
                if (components[c] is UiVisual { IsActiveAndEnabled: true } visual)
                {
                    visual.Emit(node, into);
                }
            }
        }
    }
}
