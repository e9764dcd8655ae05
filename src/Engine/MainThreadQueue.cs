using System.Collections.Concurrent;
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.Engine;

/// <summary>
/// Hands work from other threads (file reads, downloads, unpacking, the network) to the main thread,
/// where it runs at one fixed point of the frame. Work posted while the queue drains waits for the next
/// frame, so a callback that posts again cannot starve the frame.
/// </summary>
/// <remarks>
/// Work started through <see cref="RunOnWorker(Action)"/> counts as outstanding until it returns, having
/// posted what it hands over; so <see cref="IsIdle"/> can tell a test that nothing is still in flight.
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private readonly ManualResetEventSlim _changed = new();
    private int _outstanding;

    /// <summary>Work handed over and not yet run.</summary>
    public int Pending => _work.Count;

    /// <summary>Work started on worker threads that has not returned yet.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    /// <summary>True when no worker is running and nothing waits to be handed over.</summary>
    public bool IsIdle => Outstanding == 0 && _work.IsEmpty;

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
        _changed.Set();
    }

    /// <summary>Runs work on a worker thread; it hands its results over with <see cref="Post"/> before it returns.</summary>
    public void RunOnWorker(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _outstanding);

        // Straight onto the pool, without a task around it: bundle and asset loads start hundreds of these a frame.
        ThreadPool.QueueUserWorkItem(static state => state.Queue.RunCounted(state.Work), (Queue: this, Work: work), preferLocal: false);
    }

    /// <summary>Runs asynchronous work on a worker thread, outstanding until its task ends.</summary>
    public void RunOnWorker(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Interlocked.Increment(ref _outstanding);
        _ = Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Work on a worker thread failed");
            }
            finally
            {
                Returned();
            }
        });
    }

    private void RunCounted(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Work on a worker thread failed");
        }
        finally
        {
            Returned();
        }
    }

    private void Returned()
    {
        // The work posted its results before this, so it is always seen as outstanding or as queued.
        Interlocked.Decrement(ref _outstanding);
        _changed.Set();
    }

    /// <summary>
    /// Blocks until every outstanding worker has returned, so the next frame receives all they hand over;
    /// for tests and tools that step frames. False when they did not within <paramref name="limit"/>, which
    /// only guards against a worker that hangs. Never call it from a frame hook.
    /// </summary>
    internal bool WaitForWorkers(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (Outstanding > 0)
        {
            _changed.Reset();
            if (Outstanding == 0)
            {
                break;
            }

            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_changed.Wait(left))
            {
                return Outstanding == 0;
            }
        }

        return true;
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
