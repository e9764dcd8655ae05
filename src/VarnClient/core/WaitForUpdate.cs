using System.Collections;
using Morrowfenwick.Engine.Routines;

namespace VarnClient.Utility;

/// <summary>
/// A wait that is over at once: a routine that yields it goes on in the next frame. One instance can be
/// yielded again and again.
/// </summary>
public sealed class WaitForUpdate : IEnumerator
{
    private bool _waiting;

    public object Current => Wait.NextFrame;

    /// <summary>True once, handing the scheduler a one-frame wait; then false, and ready to be yielded again.</summary>
    public bool MoveNext()
    {
        _waiting = !_waiting;
        return _waiting;
    }

    public void Reset() => _waiting = false;
}
