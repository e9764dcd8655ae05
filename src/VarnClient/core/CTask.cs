using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Diagnostics;

namespace VarnClient.Component;

/// <summary>
/// Work items on the thread pool. The work and its completion both run on a pool thread: a caller that
/// needs the result on the main thread hands it over itself.
/// </summary>
/// <remarks>
/// The running engine counts the work as outstanding until it ends, so whoever steps its frames (a test,
/// a tool) can let it finish first.
/// </remarks>
public static class CTask
{
    /// <summary>
    /// Runs <paramref name="doFunc"/> and then <paramref name="okFunc"/> on the thread pool, after waiting
    /// <paramref name="delayOrSleep"/> milliseconds when that is positive. A failure is logged and skips the completion.
    /// </summary>
    public static void Queue(Action doFunc, Action? okFunc, int delayOrSleep)
    {
        ArgumentNullException.ThrowIfNull(doFunc);
        Run(async () =>
        {
            try
            {
                if (delayOrSleep > 0)
                {
                    // Waiting without holding a pool thread; the work still runs on the pool.
                    await Task.Delay(delayOrSleep).ConfigureAwait(false);
                }

                doFunc();
                okFunc?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"CTask work item failed: {e}");
            }
        });
    }

    /// <summary>Queues a work item on the thread pool; a failure is logged.</summary>
    public static void QueueExpression(Action<object?> workItem, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(workItem);
        Run(() =>
        {
            try
            {
                workItem(state);
            }
            catch (Exception e)
            {
                Log.Error($"CTask work item failed: {e}");
            }

            return Task.CompletedTask;
        });
    }

    /// <summary>Blocks the calling thread; never call it on the main thread.</summary>
    public static void Sleep(int milliseconds)
    {
#pragma warning disable RS0030 // the one blocking wait the client offers, for pool threads and the id generator
        Thread.Sleep(milliseconds);
#pragma warning restore RS0030
    }

    private static void Run(Func<Task> work)
    {
        if (EngineHost.Current is { } host)
        {
            host.MainThread.RunOnWorker(work);
        }
        else
        {
            _ = Task.Run(work);
        }
    }
}
