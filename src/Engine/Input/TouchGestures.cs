using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine.Input;

/// <summary>
/// Touch notices per finger, raised once a frame after the UI events: a start when a finger comes down, a
/// held notice every frame while it stays down (the first frame too, after the start), and an up notice
/// when it lifts. Each pass goes in order of finger index: first every start, then every held, then every up.
/// </summary>
/// <remarks>
/// Listeners may come and go while notices are raised; those added take part from the next notice on. A
/// listener that throws is logged and the others still hear the notice.
/// </remarks>
public sealed class TouchGestures
{
    private readonly Listeners _down = new();
    private readonly Listeners _held = new();
    private readonly Listeners _up = new();

    internal TouchGestures()
    {
    }

    public event Action<FingerTouch> FingerDown
    {
        add => _down.Add(value);
        remove => _down.Remove(value);
    }

    public event Action<FingerTouch> FingerHeld
    {
        add => _held.Add(value);
        remove => _held.Remove(value);
    }

    public event Action<FingerTouch> FingerUp
    {
        add => _up.Add(value);
        remove => _up.Remove(value);
    }

    internal void Raise(InputState input)
    {
        var touches = input.Touches;
        if (touches.Count == 0)
        {
            return;
        }

        var count = input.FingerCount;
        RaisePhase(touches, TouchPhase.Began, _down, count, "start");
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Ended)
            {
                _held.Raise(new FingerTouch(touches[i].Finger, touches[i].Position, count), "held");
            }
        }

        RaisePhase(touches, TouchPhase.Ended, _up, count, "up");
    }

    private static void RaisePhase(IReadOnlyList<Touch> touches, TouchPhase phase, Listeners listeners, int count, string notice)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == phase)
            {
                listeners.Raise(new FingerTouch(touches[i].Finger, touches[i].Position, count), notice);
            }
        }
    }

    /// <summary>A copy-on-write list, so that raising allocates nothing and listeners may change it meanwhile.</summary>
    private sealed class Listeners
    {
        private Action<FingerTouch>[] _items = [];

        public void Add(Action<FingerTouch>? listener)
        {
            if (listener is not null)
            {
                _items = [.. _items, listener];
            }
        }

        public void Remove(Action<FingerTouch>? listener)
        {
            var index = listener is null ? -1 : Array.LastIndexOf(_items, listener);
            if (index >= 0)
            {
                _items = [.. _items[..index], .. _items[(index + 1)..]];
            }
        }

        public void Raise(FingerTouch touch, string notice)
        {
            foreach (var listener in _items)
            {
                try
                {
                    listener(touch);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"A listener of the touch {notice} notice of finger {touch.Finger} failed");
                }
            }
        }
    }
}
