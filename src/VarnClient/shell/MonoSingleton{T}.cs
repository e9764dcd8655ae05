using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;

/// <summary>
/// Base of a scene component of which the game keeps one: <see cref="Ins"/> finds it in the scene or makes it
/// on an object of its own that survives scene loads.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
#pragma warning disable IDE1006 // the documented name
    private static T? instance;
#pragma warning restore IDE1006

    /// <summary>The single instance: the one in the scene, else a new one on an object named after T.</summary>
    public static T Ins()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            return instance;
        }

        var scene = EngineHost.RequireCurrent().Scene;
        var found = scene.FindComponents<T>().Where(static c => c.Enabled).ToList();
        instance = found.FirstOrDefault();
        if (found.Count > 1)
        {
            Log.Error("More than 1!");
            return instance!;
        }

        if (instance is null)
        {
            var holder = scene.FindByName(typeof(T).Name) ?? scene.Create(typeof(T).Name);
            instance = holder.AddComponent<T>();
            holder.KeepAlive = true;
        }
        else
        {
            Log.Info("Already exist: " + instance.Owner.Name);
        }

        return instance;
    }

    /// <summary>Derived components that override this must call it, or the next <see cref="Ins"/> returns a dead component.</summary>
    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
