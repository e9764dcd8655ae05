using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Templates;

namespace VarnClient.ObjectPool;

/// <summary>
/// Scene objects made from one template and parked, inactive, under a root between uses. The last one parked
/// is the first one taken again; the pool makes new ones up to its size, and beyond it when it may grow.
/// </summary>
public sealed class SceneObjectPool
{
#pragma warning disable IDE1006, CA1051 // the documented field names, in their order
    public int maxSize;
    public int poolSize;
    public readonly string poolName;
    public readonly SceneObject poolRoot;
    public readonly ObjectTemplate poolObjectTemplate;
    public readonly bool selfGrowing;
    public readonly Stack<PoolObject> availableObjStack = new();
#pragma warning restore IDE1006, CA1051

    /// <summary>Makes the pool and parks <paramref name="initialCount"/> new objects in it.</summary>
    public SceneObjectPool(string poolName, ObjectTemplate template, int initialCount, int maxSize, SceneObject poolRoot, bool selfGrowing)
    {
        ArgumentNullException.ThrowIfNull(poolName);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(poolRoot);
        this.poolName = poolName;
        poolObjectTemplate = template;
        this.maxSize = maxSize;
        this.poolRoot = poolRoot;
        this.selfGrowing = selfGrowing;
        poolSize = initialCount;
        for (var i = 0; i < initialCount; i++)
        {
            AddObjectToPool(NewObjectInstance());
        }
    }

    /// <summary>A parked object (still inactive), else a new one while the pool may grow; none when it may not.</summary>
    public PoolObject? NextAvailableObject()
    {
        if (availableObjStack.TryPop(out var parked))
        {
            parked.isPooled = false;
            return parked;
        }

        if (poolSize < maxSize)
        {
            poolSize++;
            var grown = NewObjectInstance();
            Log.Info($"Growing pool {poolName}. New size: {poolSize}");
            return grown;
        }

        if (selfGrowing)
        {
            poolSize++;
            maxSize++;
            var grown = NewObjectInstance();
            Log.Warning($"Growing pool {poolName}. New size: {poolSize}");
            return grown;
        }

        Log.Error("No object available & cannot grow pool: " + poolName);
        return null;
    }

    /// <summary>Parks an object of this pool; an object of another pool is refused, one already parked is left as it is.</summary>
    public void ReturnObjectToPool(PoolObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.poolName != poolName)
        {
            Log.Error($"Trying to add object to incorrect pool {poolName} ");
            return;
        }

        // Parking it twice would hand the same object to two takers.
        if (!obj.isPooled)
        {
            AddObjectToPool(obj);
        }
    }

    /// <summary>A new object from the template, named after the pool and marked as its own; not parked.</summary>
    private PoolObject NewObjectInstance()
    {
        var node = poolObjectTemplate.Instantiate(EngineHost.RequireCurrent().Scene);
        node.Name = poolName;
        var po = node.GetComponent<PoolObject>() ?? node.AddComponent<PoolObject>();
        po.poolName = poolName;
        return po;
    }

    private void AddObjectToPool(PoolObject po)
    {
        var node = po.Owner;
        node.Name = poolName;
        node.SetActive(false);
        availableObjStack.Push(po);
        po.isPooled = true;
        node.SetParent(poolRoot, keepWorldPlacement: false);
    }
}
