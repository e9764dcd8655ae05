using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Scene;

/// <summary>
/// Base of a scene component of which the game keeps one: <see cref="Ins"/> finds it in the scene or makes it
/// on an object of its own that survives scene loads.
/// </summary>
/// <remarks>The instance is remembered by the running client session, so a client started again looks afresh.</remarks>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    /// <summary>The single instance: the one in the scene, else a new one on an object named after T.</summary>
    public static T Ins()
    {
        var session = ClientSession.Require();
        var slot = session.Part(static () => new Slot());
        ref var instance = ref slot.instance;
        if (instance is not null && !instance.IsDestroyed)
        {
            return instance;
        }

        var scene = session.Host.Scene;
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
        var slot = ClientSession.Current?.FindPart<Slot>();
        if (slot is not null && slot.instance == this)
        {
            slot.instance = null;
        }
    }

    /// <summary>Where the session keeps T's instance.</summary>
    private sealed class Slot
    {
#pragma warning disable IDE1006, CA1051 // the documented name; a field, so Ins can work on it in place
        public T? instance;
#pragma warning restore IDE1006, CA1051
    }
}
