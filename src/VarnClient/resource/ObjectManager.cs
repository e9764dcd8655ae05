using System.Numerics;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;
using VarnClient.Define;
using VarnClient.Network;
using VarnClient.ObjectPool;

namespace VarnClient.Manager;

/// <summary>
/// Named pools of scene objects made from templates, parked under one root, and typed pools of plain objects,
/// one per type. Battle views take objects here and give them back instead of destroying them.
/// </summary>
public sealed class ObjectManager : BaseManager
{
    public const int StandardInitialSize = 5;
    public const int StandardMaxSize = 10;

#pragma warning disable IDE1006 // the documented field names
    private readonly Dictionary<string, object> m_ObjectPools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObjectPool> m_SceneObjectPools = new(StringComparer.Ordinal);
    private SceneObject? m_PoolRootObject;
#pragma warning restore IDE1006

    /// <summary>The common parent of every parked object, made under the manager object on first use.</summary>
    public SceneObject PoolRootObject
    {
        get
        {
            if (m_PoolRootObject is null || m_PoolRootObject.IsDestroyed)
            {
                var root = new SceneObject("ObjectPool");
                root.SetParent(ManagementCenter.managerObject, keepWorldPlacement: false);
                root.LocalScale = Vector3.One;
                root.LocalPosition = Vector3.Zero;
                m_PoolRootObject = root;
            }

            return m_PoolRootObject;
        }
    }

    /// <summary>
    /// Asks for the templates of the standard pools, each of which exists once its template has arrived, and fills
    /// the pool of packet records.
    /// </summary>
    public override void Initialize()
    {
        CreateStandardPool(PoolNames.NPC, selfGrowing: true);
        CreateStandardPool(PoolNames.BULLET, selfGrowing: false);
        CreateStandardPool(PoolNames.EFFECT, selfGrowing: false);
        var packets = CreatePool<PacketData>(null, static packet => packet.Reset());
        for (var i = 0; i < AppConst.NetMessagePoolMax; i++)
        {
            packets.Release(new PacketData());
        }
    }

    /// <summary>Makes a named pool under the root, replacing any pool of that name (whose parked objects stay).</summary>
    public SceneObjectPool CreatePool(string poolName, int initSize, int maxSize, ObjectTemplate template, bool selfGrowing)
    {
        var pool = new SceneObjectPool(poolName, template, initSize, maxSize, PoolRootObject, selfGrowing);
        m_SceneObjectPools[poolName] = pool;
        return pool;
    }

    public SceneObjectPool? GetPool(string poolName) => m_SceneObjectPools.GetValueOrDefault(poolName);

    /// <summary>An object of the named pool, still inactive for the caller to place; none when the pool has none to give.</summary>
    public SceneObject? Get(string poolName)
    {
        ArgumentNullException.ThrowIfNull(poolName);
        if (!m_SceneObjectPools.TryGetValue(poolName, out var pool))
        {
            Log.Error("Invalid pool name specified: " + poolName);
            return null;
        }

        var po = pool.NextAvailableObject();
        if (po is null)
        {
            Log.Warning("No object available in pool. Consider setting fixedSize to false.: " + poolName);
            return null;
        }

        return po.Owner;
    }

    /// <summary>
    /// Gives an object back to the pool its marker names; ignored while the application is exiting, and for an object
    /// on its way out (a view disposed because its object is being destroyed), which cannot be parked any more.
    /// </summary>
    public void Release(SceneObject? sceneObj)
    {
        if (!SceneObject.IsAlive(sceneObj) || sceneObj!.IsDestroying || AppConst.AppState == AppState.Exiting)
        {
            return;
        }

        var po = sceneObj.GetComponent<PoolObject>();
        if (po is null)
        {
            return;
        }

        if (m_SceneObjectPools.TryGetValue(po.poolName, out var pool))
        {
            pool.ReturnObjectToPool(po);
        }
        else
        {
            Log.Warning("No pool available with name: " + po.poolName);
        }
    }

    /// <summary>Makes the typed pool of <typeparamref name="T"/>, replacing any earlier one.</summary>
    public ObjectPool<T> CreatePool<T>(Action<T>? actionOnGet, Action<T>? actionOnRelease)
        where T : class
    {
        var pool = new ObjectPool<T>(actionOnGet, actionOnRelease);
        m_ObjectPools[typeof(T).Name] = pool;
        return pool;
    }

    public ObjectPool<T>? GetPool<T>()
        where T : class => m_ObjectPools.GetValueOrDefault(typeof(T).Name) as ObjectPool<T>;

    public bool Exist<T>()
        where T : class => GetPool<T>() is not null;

    /// <summary>An element of T's pool; none when there is no such pool.</summary>
    public T? Get<T>()
        where T : class => GetPool<T>()?.Get();

    /// <summary>Gives an element back to T's pool; nothing when there is no such pool.</summary>
    public void Release<T>(T obj)
        where T : class => GetPool<T>()?.Release(obj);

    public override void OnUpdate(float deltaTime)
    {
    }

    /// <summary>
    /// Empties the pools as the session stops: parked objects belong to their pool and go with it, the root too once
    /// nothing a taker still holds sits under it.
    /// </summary>
    public override void OnDispose()
    {
        foreach (var pool in m_SceneObjectPools.Values)
        {
            while (pool.availableObjStack.TryPop(out var parked))
            {
                parked.Owner.Destroy();
            }
        }

        if (SceneObject.IsAlive(m_PoolRootObject) && m_PoolRootObject!.Children.All(static child => child.IsDestroying))
        {
            m_PoolRootObject.Destroy();
        }

        m_PoolRootObject = null;
        m_SceneObjectPools.Clear();
        m_ObjectPools.Clear();
    }

    private void CreateStandardPool(string poolName, bool selfGrowing)
    {
        var resources = resMgr ?? throw new InvalidOperationException("There is no ResourceManager to load the pool templates with.");
        resources.LoadAssetAsync<ObjectTemplate>("Prefabs/Object/" + poolName, [poolName], objects =>
        {
            if (objects.Length > 0 && objects[0] is ObjectTemplate template)
            {
                CreatePool(poolName, StandardInitialSize, StandardMaxSize, template, selfGrowing);
            }
        });
    }
}
