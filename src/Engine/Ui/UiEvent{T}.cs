using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Ui;

/// <summary>Listeners of a control's event that carries a value; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the listener added last that equals the given one; nothing when there is none.</summary>
    public void RemoveListener(Action<T> listener) => _listeners = ListenerArrays.WithoutLast(_listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A UI event listener failed");
            }
        }
    }
}
