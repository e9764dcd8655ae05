using System.Numerics;
using System.Runtime.CompilerServices;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;

namespace VarnClient.View;

/// <summary>
/// Shows registered UI images (markers on the map, say) only while their camera sees them, and runs their tween
/// animations only then. The images register themselves (<see cref="CullingRegister"/>); the camera's component
/// tests them against its view once a frame.
/// </summary>
/// <remarks>
/// The registered targets belong to the running engine, not to the process: a new host starts with none. The spheres
/// are rebuilt in the camera's first frame update after a target came or went; until then the newcomer stays hidden.
/// </remarks>
public sealed partial class CameraCulling : GameBehaviour
{
    /// <summary>How far around an image's point it counts as seen, in world units.</summary>
    public const float BoundRadius = 1f;

    private static readonly ConditionalWeakTable<EngineHost, CullingTargets> ByHost = [];

    private Camera? _camera;

    /// <summary>Guards the list of targets.</summary>
    public static Lock @lock => Current.Guard;

    /// <summary>The registered targets, in the order they came.</summary>
    public static IReadOnlyList<Target> targets => Current.List;

    /// <summary>The visibility group of the live camera component, or none.</summary>
    public static VisibilityGroup? cullingGroup => Current.Group;

    /// <summary>The spheres last handed to the group, one a target in list order, or none.</summary>
    public static BoundingSphere[]? cullingPoints => Current.Points;

    private static CullingTargets Current => ByHost.GetValue(EngineHost.RequireCurrent(), static _ => new CullingTargets());

    public static void AddTarget(Target target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var state = Current;
        lock (state.Guard)
        {
            state.List.Add(target);
            state.Changed = true;
        }
    }

    public static void RemoveTarget(Target target)
    {
        var state = Current;
        lock (state.Guard)
        {
            if (state.List.Remove(target))
            {
                state.Changed = true;
            }
        }
    }

    /// <summary>Hands the group a sphere per target, in list order, from each target's bound.</summary>
    public static void UpdateAll()
    {
        var state = Current;
        BoundingSphere[] points;
        lock (state.Guard)
        {
            points = [.. state.List.Select(static t => t.bound)];
            state.Changed = false;
        }

        state.Points = points;
        state.Group?.SetBoundingSpheres(points);
    }

    /// <summary>The point in the world under a UI image's pivot, as the camera shows it.</summary>
    internal static Vector3 WorldPositionOf(UiImage image, Camera? camera)
    {
        if (camera is null || image.GetComponent<UiRect>() is not { } rect)
        {
            return image.Owner.Position;
        }

        var screen = rect.ScreenRect;
        var pivot = new Vector2(screen.X + (screen.Width * rect.Pivot.X), screen.Y + (screen.Height * (1f - rect.Pivot.Y)));
        return camera.ScreenToWorld(pivot, EngineHost.RequireCurrent().Renderer.ScreenSize);
    }

    protected override void OnStart()
    {
        if (AppConst.DebugMode)
        {
            return;
        }

        var state = Current;
        _camera = GetComponent<Camera>();
        state.Group?.Dispose();
        state.Group = new VisibilityGroup(Host) { TargetCamera = _camera };
        state.Group.StateChanged += OnStateChanged;
        state.Changed = true;
    }

    protected override void OnUpdate()
    {
        var state = Current;
        if (state.Group is null)
        {
            return;
        }

        if (state.Changed)
        {
            UpdateAll();
        }

        var list = state.List;
        if (state.Points is not { } points || points.Length != list.Count)
        {
            return;
        }

        for (var i = 0; i < points.Length; i++)
        {
            if (list[i].image is { IsDestroyed: false } image)
            {
                points[i].Position = WorldPositionOf(image, _camera);
            }
        }
    }

    protected override void OnDestroyMe()
    {
        var state = Current;
        if (state.Group is not { } group)
        {
            return;
        }

        group.StateChanged -= OnStateChanged;
        group.Dispose();
        state.Group = null;
    }

    private static void OnStateChanged(VisibilityChange change)
    {
        var list = Current.List;
        if (change.Index >= list.Count)
        {
            return;
        }

        var target = list[change.Index];
        if (target.image is { IsDestroyed: false } image)
        {
            image.Enabled = change.IsVisible;
        }

        target.tweenAnim?.SetPlay(change.IsVisible);
    }

    /// <summary>What one engine keeps for culling.</summary>
    private sealed class CullingTargets
    {
        public Lock Guard { get; } = new();

        public List<Target> List { get; } = [];

        public VisibilityGroup? Group { get; set; }

        public BoundingSphere[]? Points { get; set; }

        /// <summary>Targets came or went since the spheres were last built.</summary>
        public bool Changed { get; set; }
    }
}
