using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Ui;

/// <summary>
/// Listeners of a control's event, called in the order they were added. A listener may add or remove
/// listeners while being called; that takes effect from the next call. A failing listener is logged
/// and the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the listener added last that equals the given one; nothing when there is none.</summary>
    public void RemoveListener(Action listener) => _listeners = ListenerArrays.WithoutLast(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A UI event listener failed");
            }
        }
    }
}
