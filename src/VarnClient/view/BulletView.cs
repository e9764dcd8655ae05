using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Tweening;
using VarnClient.Data;

namespace VarnClient.View;

/// <summary>
/// One shot in flight: the bullet's picture, taken from its pool, turned to its heading inside a pooled container
/// that flies in a straight line to the target and gives both back on arrival.
/// </summary>
public sealed class BulletView : ObjectView
{
    /// <summary>The scale of the picture inside its container.</summary>
    public const float VisualScale = 0.5f;

    private readonly Action<long> _disposed;
    private Tween? _flight;

    /// <param name="disposed">Told the view's id once the view has been disposed.</param>
    internal BulletView(Action<long> disposed)
    {
        _disposed = disposed;
    }

    public long objid { get; private set; }

    /// <summary>Where the shot flies to, in the world.</summary>
    public Vector3 destPos { get; private set; }

    /// <summary>The picture's turn in the world: its +x axis along the heading.</summary>
    public Quaternion rotation { get; private set; }

    /// <summary>Seconds of flight.</summary>
    public float duration { get; private set; }

    /// <summary>The bullet's record; none once the view has been disposed.</summary>
    public BulletData? data { get; private set; }

    /// <summary>The picture, while the view has it.</summary>
    public SceneObject? gameObj { get; private set; }

    /// <summary>True once the view has given its objects back.</summary>
    internal bool IsDisposed { get; private set; }

    /// <summary>Keeps what the flight needs; the flight starts when the container comes on.</summary>
    public void Initialize(BulletData data, long id, Vector3 pos, Quaternion angle, float duration)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        objid = id;
        destPos = pos;
        rotation = angle;
        this.duration = duration;
    }

    /// <summary>
    /// Names the container, puts the picture in it at half size turned to the heading, and flies the container to the
    /// target at an even speed. A bullet whose picture cannot be had is dropped at once.
    /// </summary>
    public override void OnAwake()
    {
        if (gameObject is not { } container || data is not { } bullet)
        {
            return;
        }

        container.Name = "Bullet_" + objid;
        container.SetActive(true);
        var visual = bullet.name is { } poolName ? objMgr?.Get(poolName) : null;
        if (visual is null)
        {
            Log.Warning($"Bullet {bullet.name}: no picture to fly, so the shot {objid} is dropped.");
            OnDispose();
            return;
        }

        gameObj = visual;
        visual.SetParent(container, keepWorldPlacement: false);
        visual.LocalScale = new Vector3(VisualScale);
        visual.LocalPosition = Vector3.Zero;
        visual.Rotation = rotation;
        visual.SetActive(true);
        if (visual.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.SortingOrder = Layers.IndexOf("Effect");
            sprite.SortingLayer = SortingLayers.ValueOf("Effect");
        }

        _flight = container.MoveTo(destPos, duration).SetEase(Ease.Linear).OnComplete(Arrived);
    }

    /// <summary>
    /// Gives the picture, then the container, back to their pools, once: the binding component's destruction that
    /// this starts, or a container that goes before the flight ends, does not give them back again.
    /// </summary>
    public override void OnDispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;

        // A flight still under way would go on moving the container after it has been parked, and end this view again.
        _flight?.Kill();
        _flight = null;
        base.OnDispose();
        objMgr?.Release(gameObj);
        gameObj = null;
        objMgr?.Release(gameObject);
        data = null;
        _disposed(objid);
    }

    private void Arrived()
    {
        // The finished tween may be handed to another flight by the runner: it is not ours to kill any more.
        _flight = null;
        OnDispose();
    }
}
