/*
 * Checks the queue that sends work to worker threads and brings results back to the thread running
 * the frames. Work counts as outstanding from the moment it is started until it returns or throws,
 * and whatever it posts runs during a later frame. Tests run frames by number or until the queue
 * is idle.
 */
using Morrowfenwick.Engine.Scene;

namespace Morrowfenwick.Engine.Tests;

public sealed class MainThreadQueueTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorkOnAWorkerIsOutstandingUntilItReturnsAndItsResultArrivesOnTheMainThread()
    {
        // Holds the worker back so that the outstanding count can be read without racing it.
        using var gate = new ManualResetEventSlim();
        var mainThread = Environment.CurrentManagedThreadId;
        int? deliveredOn = null;

        _host.MainThread.RunOnWorker(() =>
        {
            gate.Wait();
            _host.MainThread.Post(() => deliveredOn = Environment.CurrentManagedThreadId);
        });

        Assert.Equal(1, _host.MainThread.Outstanding);
        Assert.False(_host.MainThread.IsIdle);
        gate.Set();
        Assert.True(_host.RunUntilIdle());
        Assert.Equal(mainThread, deliveredOn);
        Assert.Equal(0, _host.MainThread.Outstanding);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryFrameOfRunFramesReceivesWhatTheWorkersStartedBeforeItHandOver(int frames)
    {
        var delivered = new List<long>();
        _host.Scene.Create("Starter").AddComponent<WorkStarter>().Start = frame => _host.MainThread.RunOnWorker(() =>
            _host.MainThread.Post(() => delivered.Add(frame)));

        // One frame more than the results expected: work started in a frame arrives in the next,
        // so with 3 the frames 1, 2 and 3 are delivered and the work of frame 4 is still on its
        // way.
        _host.RunFrames(frames + 1);

        Assert.Equal(Enumerable.Range(1, frames).Select(n => (long)n), delivered);
    }

    [Fact]
    public void RunUntilIdleGivesUpWhenWorkKeepsStartingMoreWork()
    {
        // Each delivery starts the next piece of work, so the queue never becomes idle and only
        // the frame limit ends the run.
        void Again() => _host.MainThread.RunOnWorker(() => _host.MainThread.Post(Again));
        Again();

        Assert.False(_host.RunUntilIdle(maxFrames: 5));
        Assert.Equal(5L, _host.Time.FrameCount);
    }

    [Fact]
    public void AWorkerThatThrowsIsLoggedAndNoLongerOutstanding()
    {
        using var failed = ExpectedLog.Error("Work on a worker thread failed: System.InvalidOperationException: lost");

        _host.MainThread.RunOnWorker(() => throw new InvalidOperationException("lost"));

        // Becoming idle shows that the failed work was taken off the count; otherwise this would
        // run to its limit and return false.
        Assert.True(_host.RunUntilIdle());
        Assert.Equal(1, failed.Count);
    }

    /// <summary>Starts work on a worker in each frame hook, telling it the frame's number.</summary>
    private sealed class WorkStarter : Component
    {
        public Action<long> Start { get; set; } = _ => { };

        protected internal override void OnFrame() => Start(Host.Time.FrameCount);
    }
}
