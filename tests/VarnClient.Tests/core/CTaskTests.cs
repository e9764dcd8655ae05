using Morrowfenwick.Engine.Diagnostics;
using VarnClient.Component;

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
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

        CTask.Queue(
            () => steps.Add("work"),
            () =>
            {
                steps.Add("ok");
                done.SetResult(Thread.CurrentThread.IsThreadPoolThread);
            },
            delay);

        Assert.True(await done.Task.WaitAsync(Patience));
        Assert.Equal(["work", "ok"], steps);
    }

    [Fact]
    public async Task FailingWorkIsLoggedAndSkipsTheCompletion()
    {
        var errors = new ErrorSignal();
        Log.AddSink(errors);
        var completed = false;
        try
        {
            CTask.Queue(() => throw new InvalidOperationException("work failed"), () => completed = true, 0);

            Assert.Contains("work failed", await errors.First.WaitAsync(Patience), StringComparison.Ordinal);
            Assert.False(completed);
        }
        finally
        {
            Log.RemoveSink(errors);
        }
    }

    [Fact]
    public async Task QueueExpressionHandsTheStateToTheWorkItem()
    {
        var received = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);

        CTask.QueueExpression(state => received.SetResult(state), "state");

        Assert.Equal("state", await received.Task.WaitAsync(Patience));
    }

    /// <summary>Completes with the first error logged, whichever thread logs it.</summary>
    private sealed class ErrorSignal : ILogSink
    {
        private readonly TaskCompletionSource<string> _first = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<string> First => _first.Task;

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                _first.TrySetResult(entry.Message);
            }
        }
    }
}
