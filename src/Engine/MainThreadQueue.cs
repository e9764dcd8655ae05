using System.Collections.Concurrent;
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine;

/// <summary>
/// Hands work from other threads (file reads, downloads, unpacking, the network) to the main thread,
/// where it runs at one fixed point of the frame. Work posted while the queue drains waits for the next
/// frame, so a callback that posts again cannot starve the frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly ManualResetEventSlim _posted = new();

    public int Pending => _work.Count;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
        _posted.Set();
    }

    /// <summary>
    /// Blocks until work is posted or the timeout passes; for tools and tests that step frames while
    /// other threads finish real work. Never call it from a frame hook.
    /// </summary>
    public bool WaitForWork(TimeSpan timeout) => !_work.IsEmpty || _posted.Wait(timeout);

    internal void Drain()
    {
        _posted.Reset();
        var count = _work.Count;
        for (var i = 0; i < count && _work.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Work handed to the main thread failed");
            }
        }
    }
}
