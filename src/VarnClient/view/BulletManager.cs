using System.Globalization;
using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Define;
using VarnClient.Extensions;
using VarnClient.Manager;

namespace VarnClient.View;

/// <summary>
/// Fires the shots of attacks: prepares a pool of pictures per configured bullet and, for each shot, flies a
/// <see cref="BulletView"/> from the shooter to the target, kept by its id while it flies.
/// </summary>
/// <remarks>
/// Ids count from 1 for each manager, and a manager lives as long as its session, so every session numbers its shots
/// from 1. A view leaves the map when it is disposed.
/// </remarks>
public sealed class BulletManager : BaseManager
{
    private const string BundleFolder = "Prefabs/Bullet/";

#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<long, BulletView> mBullets = [];
    private long objId;
#pragma warning restore IDE1006

    /// <summary>Asks for the template of every configured bullet; each pool exists once its template has arrived.</summary>
    public override void Initialize()
    {
        foreach (var bullet in configMgr.GetBulletList().Values)
        {
            if (bullet.name is { } name)
            {
                VisualPools.Prepare(BundleFolder, name, bullet.resource);
            }
        }
    }

    /// <summary>
    /// Flies bullet <paramref name="bulletid"/> from <paramref name="startPos"/> to <paramref name="destPos"/> in
    /// <paramref name="duration"/> seconds; none for an unknown bullet, when no container is free, or when the
    /// bullet's picture cannot be had.
    /// </summary>
    public BulletView? Create(uint bulletid, Vector3 startPos, Vector3 destPos, float duration)
    {
        var direction = destPos - startPos;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(direction.Y, direction.X));
        var key = bulletid.ToString(CultureInfo.InvariantCulture);
        if (configMgr.GetBulletData(key) is not { } data)
        {
            Log.Warning($"There is no bullet {key}: the shot is not fired.");
            return null;
        }

        if (objMgr?.Get(PoolNames.BULLET) is not { } container)
        {
            return null;
        }

        var view = new BulletView(id => RemoveView(id));
        view.Initialize(data, ++objId, destPos, rotation, duration);
        container.SetParent(battleScene, keepWorldPlacement: false);
        container.SetLayer("Default");
        container.Position = startPos;
        container.AddComponent<ViewObject>().BindView(view);

        // Entered before it wakes, so that a view that cannot start leaves the map again as it gives its objects back.
        mBullets[view.objid] = view;
        container.SetActive(true);
        return view.IsDisposed ? null : view;
    }

    public BulletView? GetView(long objId) => mBullets.GetValueOrDefault(objId);

    /// <summary>Forgets the view of that id; true when there was one.</summary>
    public bool RemoveView(long objId) => mBullets.Remove(objId);

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>Nothing to do: a shot still in flight ends with its container.</summary>
    public override void OnDispose()
    {
    }
}
