using System.Numerics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// Turns the scene into the frame's draw list: for each camera in depth order the sprites and tile maps it sees,
/// sorted by sorting layer and order; then every UI canvas; then the overlay labels.
/// </summary>
public sealed class FrameRenderer
{
    private readonly EngineHost _host;
    private readonly HashSet<IWorldVisual> _visuals = [];
    private readonly List<IWorldVisual> _sorted = [];
    private readonly List<Camera> _cameras = [];
    private long _enableCounter;

    internal FrameRenderer(EngineHost host)
    {
        _host = host;
    }

    internal List<Camera> Cameras { get; } = [];

    /// <summary>The active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera =>
        Cameras.FirstOrDefault(static c => c.Owner.Tag == Tags.MainCamera) ?? Cameras.FirstOrDefault();

    public Vector2 ScreenSize => new(_host.Input.ScreenWidth, _host.Input.ScreenHeight);

    internal long AddVisual(IWorldVisual visual)
    {
        _visuals.Add(visual);
        return ++_enableCounter;
    }

    internal void RemoveVisual(IWorldVisual visual) => _visuals.Remove(visual);

    internal void Build(DrawList frame)
    {
        frame.Clear();
        var screen = ScreenSize;
        var cameras = _cameras;
        cameras.Clear();
        cameras.AddRange(Cameras);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        frame.Background = cameras.Count > 0 ? cameras[0].Background : Color.Black;
        if (cameras.Count > 0 && _visuals.Count > 0)
        {
            _sorted.Clear();
            _sorted.AddRange(_visuals);
            _sorted.Sort(static (a, b) =>
            {
                var byLayer = a.SortingLayer.CompareTo(b.SortingLayer);
                if (byLayer != 0)
                {
                    return byLayer;
                }

                var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
                return byOrder != 0 ? byOrder : a.EnableOrder.CompareTo(b.EnableOrder);
            });
            foreach (var camera in cameras)
            {
                var view = WorldView.Of(camera, screen);
                foreach (var visual in _sorted)
                {
                    if ((camera.CullingMask & (1 << visual.Layer)) != 0)
                    {
                        visual.Draw(view, frame.World);
                    }
                }
            }
        }

        UiRenderer.Build(_host, frame);
    }
}
