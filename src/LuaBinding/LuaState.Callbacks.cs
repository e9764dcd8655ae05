using System.Collections.Concurrent;
using KeraLua;

namespace Morrowfenwick.LuaBinding;

public sealed partial class LuaState
{
    private readonly ConcurrentQueue<LuaCallback> _droppedCallbacks = new();
    private readonly Dictionary<IntPtr, WeakReference<LuaCallback>> _callbacks = [];
    private int _referenceCount;

    /// <summary>
    /// Script values the host holds now: function and table handles not yet released, and the functions of
    /// callbacks not yet let go. A host that let go of everything it was given is back where it started.
    /// </summary>
    public int ReferenceCount => _referenceCount;

    /// <summary>Host objects that scripts hold (or held, until the script side collects them).</summary>
    public int HostObjectCount => Objects.Count;

    /// <summary>
    /// Releases the script functions behind callbacks that the host no longer holds. The host does this once a
    /// frame, and <see cref="CollectGarbage"/> before it collects; it returns how many it released.
    /// </summary>
    public int ReleaseDroppedCallbacks()
    {
        var released = 0;
        while (_droppedCallbacks.TryDequeue(out var callback))
        {
            if (!callback.Function.IsReleased)
            {
                callback.Function.Release();
                released++;
            }

            if (_callbacks.TryGetValue(callback.Identity, out var entry) && !entry.TryGetTarget(out _))
            {
                _callbacks.Remove(callback.Identity);
            }
        }

        return released;
    }

    internal void CountReference(int delta) => _referenceCount += delta;

    /// <summary>Called by a callback's finalizer, on the finalizer thread: the release itself waits for the main thread.</summary>
    internal void QueueRelease(LuaCallback callback)
    {
        if (!_disposed)
        {
            _droppedCallbacks.Enqueue(callback);
        }
    }

    /// <summary>The callback of the script function at <paramref name="index"/>: the one made before while it lives.</summary>
    internal LuaCallback CallbackAt(Lua lua, int index)
    {
        var identity = lua.ToPointer(index);
        if (_callbacks.TryGetValue(identity, out var entry) && entry.TryGetTarget(out var known))
        {
            return known;
        }

        lua.PushCopy(index);
        var callback = new LuaCallback(new LuaFunctionRef(this, lua.Ref(LuaRegistry.Index)), identity);
        if (entry is null)
        {
            _callbacks[identity] = new WeakReference<LuaCallback>(callback);
        }
        else
        {
            entry.SetTarget(callback);
        }

        return callback;
    }
}
