using System.Numerics;
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Turns pointer and keyboard input into UI clicks, drags, value changes and text entry, once a frame
/// before the first-frame hooks. The topmost raycast target under the pointer takes the hit: the canvas
/// of the highest sorting order first, then, within a canvas, later siblings and deeper objects.
/// Events go to the nearest object, from the hit upwards, with a live component that handles them.
/// </summary>
public sealed partial class UiEventSystem
{
    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = [];
    private long _canvasSequence;
    private float _dragThreshold = 10f;

    internal UiEventSystem(EngineHost host)
    {
        _host = host;
    }

    /// <summary>How far, in pixels, a held pointer must move before the press becomes a drag.</summary>
    public float DragThresholdPixels
    {
        get => _dragThreshold;
        set => _dragThreshold = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold must be zero or more pixels.");
    }

    /// <summary>When on, Tab moves the focus between text inputs and buttons, and Enter or Space clicks a focused button.</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>The raycast target under the pointer this frame, or null.</summary>
    public SceneObject? PointerTarget { get; private set; }

    /// <summary>
    /// True when the pointer is over a raycast target, or is held after a press that began on one; the
    /// game leaves such touches to the UI.
    /// </summary>
    public bool IsPointerOverUi => PointerTarget is not null || (_pressActive && _pressTarget is not null);

    internal UiLayout Layout { get; } = new();

    internal OverlayQueue Overlay { get; } = new();

    /// <summary>The live canvases in drawing order, sorted at the start of each pass.</summary>
    internal List<Canvas> Canvases => _canvases;

    /// <summary>The topmost raycast target at a screen point (pixels, origin top-left), laid out as things are now.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        RefreshLayout();
        return HitAt(screenPoint);
    }

    internal void Process()
    {
        RefreshLayout();
        DropFocusIfLost();
        ProcessPointer();
        ProcessKeys();
    }

    internal void RefreshLayout()
    {
        SortCanvases();
        Layout.Rebuild(_canvases, _host.Input);
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.Sequence = ++_canvasSequence;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private SceneObject? HitAt(Vector2 point)
    {
        var nodes = Layout.Nodes;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.BlocksPointer || !node.Rect.Contains(point))
            {
                continue;
            }

            var components = node.Node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is UiVisual { RaycastTarget: true, IsActiveAndEnabled: true })
                {
                    return node.Node;
                }
            }
        }

        return null;
    }

    // Insertion sort: the list is short, nearly always already in order, and this allocates nothing.
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_canvases[j], canvas))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = canvas;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortingOrder > b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence > b.Sequence);
}
