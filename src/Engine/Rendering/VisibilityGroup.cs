namespace Morrowfenwick.Engine.Rendering;

/// <summary>
/// Tracks which of a list of bounding spheres its camera sees, once a frame before drawing, and reports each that
/// comes into view or leaves it. The spheres are the caller's array, read in place, so moving one is writing it.
/// </summary>
/// <remarks>
/// Each sphere starts unseen. The first pass after <see cref="SetBoundingSpheres"/> reports every sphere once, seen
/// or not (with <see cref="VisibilityChange.WasVisible"/> false), since indexes may then name other things than
/// before; later passes report changes only. Reports run on the main thread.
/// </remarks>
public sealed class VisibilityGroup : IDisposable
{
    private readonly FrameRenderer _renderer;
    private BoundingSphere[] _spheres = [];
    private bool[] _visible = [];
    private int _count;
    private bool _fresh;
    private bool _disposed;

    public VisibilityGroup(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _renderer = host.Renderer;
        _renderer.AddVisibilityGroup(this);
    }

    /// <summary>The camera whose view the spheres are tested against; none sees nothing.</summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>How many spheres of the array are tested, from the first.</summary>
    public int Count => _count;

    /// <summary>Raised for each sphere that comes into the camera's view or leaves it.</summary>
    public event Action<VisibilityChange>? StateChanged;

    /// <summary>Tests these spheres from the next pass on, all of them; none tests nothing.</summary>
    public void SetBoundingSpheres(BoundingSphere[]? spheres)
    {
        _spheres = spheres ?? [];
        _count = _spheres.Length;
        _visible = new bool[_count];
        _fresh = true;
    }

    /// <summary>Tests only the first <paramref name="count"/> spheres of the array.</summary>
    public void SetBoundingSphereCount(int count) => _count = Math.Clamp(count, 0, _spheres.Length);

    public bool IsVisible(int index) => index >= 0 && index < _count && _visible[index];

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        StateChanged = null;
        _renderer.RemoveVisibilityGroup(this);
    }

    internal void Update()
    {
        var camera = TargetCamera is { IsActiveAndEnabled: true } live ? live : null;
        var view = camera is null ? default(WorldView?) : new WorldView(camera, _renderer.ScreenSize);
        var fresh = _fresh;
        _fresh = false;
        for (var i = 0; i < _count && !_disposed; i++)
        {
            var sees = view is { } v && Sees(v, _spheres[i]);
            var was = _visible[i];
            if (sees == was && !fresh)
            {
                continue;
            }

            _visible[i] = sees;
            StateChanged?.Invoke(new VisibilityChange(i, sees, fresh ? false : was));
        }
    }

    /// <summary>Whether the sphere reaches into the camera's visible rectangle.</summary>
    private static bool Sees(in WorldView view, BoundingSphere sphere)
    {
        var dx = MathF.Max(0f, MathF.Abs(sphere.Position.X - view.Eye.X) - view.HalfExtents.X);
        var dy = MathF.Max(0f, MathF.Abs(sphere.Position.Y - view.Eye.Y) - view.HalfExtents.Y);
        return (dx * dx) + (dy * dy) <= sphere.Radius * sphere.Radius;
    }
}
