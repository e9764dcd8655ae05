/*
 * Checks that queued work runs on the thread pool, followed by its completion, and that a failure
 * is logged and skips the completion. The engine host is there to wait: RunUntilIdle returns true
 * once the queued work is done, and only then are the results read.
 */
using Morrowfenwick.Engine;
using VarnClient.Component;

namespace VarnClient.Tests;

public sealed class CTaskTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void QueueRunsTheWorkThenTheCompletionOnAPoolThread(int delay)
    {
        // Filled from pool threads without a lock, which works because the completion starts after
        // the work and the list is read only after the host is idle.
        var steps = new List<string>();
        var onPool = false;

        CTask.Queue(
            () => steps.Add("work"),
            () =>
            {
                steps.Add("ok");
                // Stored for a later check, because a failed assertion in here would throw on the
                // pool thread and not in the test.
                onPool = Thread.CurrentThread.IsThreadPoolThread;
            },
            delay);

        Assert.True(_host.RunUntilIdle());
        Assert.True(onPool);
        Assert.Equal(["work", "ok"], steps);
    }

    [Fact]
    public void FailingWorkIsLoggedAndSkipsTheCompletion()
    {
        using var failed = ExpectedLog.Error("work failed");
        var completed = false;

        CTask.Queue(() => throw new InvalidOperationException("work failed"), () => completed = true, 0);

        Assert.True(_host.RunUntilIdle());
        Assert.Equal(1, failed.Count);
        Assert.False(completed);
    }

    [Fact]
    public void QueueExpressionHandsTheStateToTheWorkItem()
    {
        object? received = null;

        CTask.QueueExpression(state => received = state, "state");

        Assert.True(_host.RunUntilIdle());
        Assert.Equal("state", received);
    }
}
