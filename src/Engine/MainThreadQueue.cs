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

    public int Pending => _work.Count;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    internal void Drain()
    {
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
