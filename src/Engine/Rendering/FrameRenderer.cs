using System.Numerics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;

namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// Turns the scene into the frame's draw list: for each camera in depth order what it sees of the world
/// (sprites, tile maps, clips, texts, particles, world canvases), sorted by sorting layer and order; then every screen
/// canvas; then the overlay labels.
/// </summary>
public sealed class FrameRenderer
{
    private readonly EngineHost _host;
    private readonly HashSet<IWorldDrawable> _drawables = [];
    private readonly List<IWorldDrawable> _sorted = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<VisibilityGroup> _visibilityGroups = [];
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

    internal long AddDrawable(IWorldDrawable drawable)
    {
        _drawables.Add(drawable);
        return ++_enableCounter;
    }

    internal void RemoveDrawable(IWorldDrawable drawable) => _drawables.Remove(drawable);

    internal void AddVisibilityGroup(VisibilityGroup group) => _visibilityGroups.Add(group);

    internal void RemoveVisibilityGroup(VisibilityGroup group) => _visibilityGroups.Remove(group);

    /// <summary>Tests every visibility group against its camera; a group made or let go by a report waits for the next frame.</summary>
    internal void UpdateVisibility()
    {
        var groups = _visibilityGroups.Count;
        for (var i = 0; i < groups && i < _visibilityGroups.Count; i++)
        {
            _visibilityGroups[i].Update();
        }
    }

    internal void Build(DrawList frame)
    {
        frame.Clear();
        var screen = ScreenSize;
        var cameras = _cameras;
        cameras.Clear();
        cameras.AddRange(Cameras);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        frame.Background = cameras.Count > 0 ? cameras[0].Background : Color.Black;
        if (cameras.Count > 0 && _drawables.Count > 0)
        {
            _sorted.Clear();
            _sorted.AddRange(_drawables);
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
                var view = new WorldView(camera, screen);
                foreach (var drawable in _sorted)
                {
                    if (view.DrawsLayer(drawable.Owner.Layer))
                    {
                        drawable.Emit(view, frame.World);
                    }
                }
            }
        }

        UiRenderer.Build(_host, frame);
    }
}
