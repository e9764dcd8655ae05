using System.Numerics;
using Morrowfenwick.Engine.Input;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Lays out every canvas tree into a flat list in drawing order: canvases by sorting order, each tree
/// parents before children and children in sibling order. The list is reused from frame to frame.
/// </summary>
internal sealed class UiLayout
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private readonly List<UiNode> _nodes = [];

    public List<UiNode> Nodes => _nodes;

    /// <summary>Where an object's rectangle lies now, found through its ancestors.</summary>
    public static UiPlacement Resolve(SceneObject node)
    {
        var canvas = LiveCanvasOf(node);
        if (canvas is not null)
        {
            return new UiPlacement(canvas.ReferenceRect, canvas.ScaleFactor);
        }

        UiPlacement parent;
        if (node.Parent is null)
        {
            // Outside any canvas the screen itself is the parent, one unit a pixel.
            var input = node.Graph.Host.Input;
            parent = new UiPlacement(new ReferenceRect(0f, 0f, input.ScreenWidth, input.ScreenHeight), 1f);
        }
        else
        {
            parent = Resolve(node.Parent);
        }

        var rect = node.GetComponent<UiRect>();
        return rect is null ? parent : parent with { Rect = rect.Place(parent.Rect) };
    }

    public static ScreenRectangle ScreenRectOf(SceneObject node)
    {
        var placed = Resolve(node);
        return placed.Rect.ToScreen(placed.Scale, node.Graph.Host.Input.ScreenHeight);
    }

    public void Rebuild(IReadOnlyList<Canvas> canvases, InputState input)
    {
        _nodes.Clear();
        var screenHeight = input.ScreenHeight;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.Owner.IsDestroying)
            {
                continue;
            }

            var scale = canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);
            var size = new ReferenceRect(0f, 0f, MathF.Max(1f, input.ScreenWidth) / scale, MathF.Max(1f, input.ScreenHeight) / scale);
            Visit(canvas.Owner, size, 1f, true, scale, screenHeight, _nodes);
        }
    }

    /// <summary>Lays out one canvas tree whose root rectangle is given (a world canvas as a camera shows it).</summary>
    public static void Collect(SceneObject root, ReferenceRect rect, float scale, float screenHeight, List<UiNode> into) =>
        Visit(root, rect, 1f, true, scale, screenHeight, into);

    private static void Visit(SceneObject node, ReferenceRect parent, float alpha, bool blocks, float scale, float screenHeight, List<UiNode> into)
    {
        if (!node.ActiveInHierarchy || node.IsDestroying)
        {
            return;
        }

        var uiRect = node.GetComponent<UiRect>();
        var rect = uiRect is null || LiveCanvasOf(node) is not null ? parent : uiRect.Place(parent);
        var group = node.GetComponent<UiGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksPointer;
        }

        // Most elements are not turned; their angle needs no trigonometry.
        var angle = node.LocalRotation.Z == 0f ? 0f : node.LocalAngle;
        into.Add(new UiNode(node, rect.ToScreen(scale, screenHeight), alpha, scale, blocks, angle, uiRect?.Pivot ?? Middle));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];

            // A canvas inside a canvas is a root of its own, drawn in its own sorting order.
            if (LiveCanvasOf(child) is null)
            {
                Visit(child, rect, alpha, blocks, scale, screenHeight, into);
            }
        }
    }

    private static Canvas? LiveCanvasOf(SceneObject node) =>
        node.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas ? canvas : null;
}
