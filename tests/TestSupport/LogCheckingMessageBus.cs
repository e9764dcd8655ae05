using Xunit.Abstractions;
using Xunit.Sdk;

namespace Morrowfenwick.TestSupport;

/// <summary>
/// Watches the log from a test's "starting" message to its result, and turns a passed test into a failed
/// one (or adds to a failure) when it logged an error it did not expect or an expected one never came.
/// </summary>
/// <remarks>
/// Both messages are queued on the thread that runs the test, around its constructor, body and Dispose, so
/// everything the test did, on any thread, lies between them. Errors logged while no test runs are added
/// to the next result; those left after the last test fail the run.
/// </remarks>
internal sealed class LogCheckingMessageBus(IMessageBus inner) : IMessageBus
{
    private const string FailureType = "Morrowfenwick.TestSupport.LogCheck";
    private readonly Dictionary<ITest, TestLogScope> _running = [];
    private readonly Lock _lock = new();

    public bool QueueMessage(IMessageSinkMessage message)
    {
        switch (message)
        {
            case ITestStarting starting:
                Begin(starting.Test);
                return inner.QueueMessage(message);
            case ITestSkipped skipped:
                End(skipped.Test, takeStray: false);
                return inner.QueueMessage(message);
            case ITestPassed passed:
                return inner.QueueMessage(End(passed.Test, takeStray: true) is { } problems
                    ? new TestFailed(passed.Test, passed.ExecutionTime, passed.Output, [FailureType], [problems], [string.Empty], [-1])
                    : message);
            case ITestFailed failed:
                return inner.QueueMessage(End(failed.Test, takeStray: true) is { } more ? WithProblems(failed, more) : message);
            case ITestAssemblyFinished:
                if (TestLog.TakeStray() is { } stray)
                {
                    inner.QueueMessage(new ErrorMessage([], [FailureType], [stray], [string.Empty], [-1]));
                }

                return inner.QueueMessage(message);
            default:
                return inner.QueueMessage(message);
        }
    }

    public void Dispose() => inner.Dispose();

    private static TestFailed WithProblems(ITestFailed failed, string problems)
    {
        var messages = failed.Messages.ToArray();
        messages[0] = messages[0] + Environment.NewLine + Environment.NewLine + problems;
        return new TestFailed(
            failed.Test, failed.ExecutionTime, failed.Output, failed.ExceptionTypes, messages, failed.StackTraces, failed.ExceptionParentIndices);
    }

    private void Begin(ITest test)
    {
        var scope = TestLog.Begin();
        lock (_lock)
        {
            _running[test] = scope;
        }
    }

    private string? End(ITest test, bool takeStray)
    {
        TestLogScope? scope;
        lock (_lock)
        {
            _running.Remove(test, out scope);
        }

        return scope is null ? null : TestLog.End(scope, takeStray);
    }
}
