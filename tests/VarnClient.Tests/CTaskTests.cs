/*
 * Exercises CTask through what its callbacks do. Each test has a callback complete a
 * TaskCompletionSource and awaits that with a time limit, so a callback that never comes fails the
 * test instead of hanging it.
 */
using VarnClient.Component;
using VarnClient.Utility;

namespace VarnClient.Tests;

public sealed class CTaskTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task QueueRunsTheWorkThenTheCompletionOnAPoolThread(int delay)
    {
        var steps = new List<string>();
        // The option keeps the rest of the test from running inside SetResult, on the thread that
        // is still executing the callback.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

        CTask.Queue(
            () => steps.Add("work"),
            () =>
            {
                steps.Add("ok");
                // Set last, so both steps are in the list before the test reads it.
                done.SetResult(Thread.CurrentThread.IsThreadPoolThread);
            },
            delay);

        Assert.True(await done.Task.WaitAsync(Patience));
        Assert.Equal(["work", "ok"], steps);
    }

    [Fact]
    public async Task FailingWorkIsLoggedAndSkipsTheCompletion()
    {
        var logged = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The sink is static, so the finally block puts it back for later tests.
        var previous = ClientLog.Sink;
        ClientLog.Sink = (level, message) =>
        {
            if (level == ClientLogLevel.Error)
            {
                // Unlike SetResult, this doesn't throw if a second error is logged.
                logged.TrySetResult(message);
            }
        };
        var completed = false;
        try
        {
            CTask.Queue(() => throw new InvalidOperationException("work failed"), () => completed = true, 0);

            Assert.Contains("work failed", await logged.Task.WaitAsync(Patience), StringComparison.Ordinal);
            Assert.False(completed);
        }
        finally
        {
            ClientLog.Sink = previous;
        }
    }

    [Fact]
    public async Task QueueExpressionHandsTheStateToTheWorkItem()
    {
        var received = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);

        CTask.QueueExpression(state => received.SetResult(state), "state");

        Assert.Equal("state", await received.Task.WaitAsync(Patience));
    }
}
