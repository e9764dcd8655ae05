/*
 * Checks that the log check fails a test that misuses the log and leaves a well-behaved one alone.
 * The outer tests hand methods of the private classes Noisy and NoisyDisposal to NestedRun, which
 * runs them through the log check's own runner, and then judge the result reported under the
 * method's name. A nested test begins inside an outer one, so its scope is the innermost in
 * TestLog and takes the errors it provokes, which therefore don't fail the outer test.
 */
using Morrowfenwick.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Morrowfenwick.TestSupport.Tests;

public sealed class LogCheckTests
{
    /// <summary>
    /// Noisy.FailsAnAssertAndLogs is listed twice because one result must carry both texts: the
    /// message bus appends the log problems to the assertion's first message instead of replacing
    /// it.
    /// </summary>
    [Theory]
    [InlineData(nameof(Noisy.LogsAnUnexpectedError), "boom")]
    [InlineData(nameof(Noisy.LogsAnErrorOnAPoolThread), "boom from the pool")]
    [InlineData(nameof(Noisy.ExpectsAnErrorThatNeverComes), "An expected error never came: \"quiet\"")]
    [InlineData(nameof(Noisy.LogsTheExpectedTextAfterTheScopeClosed), "boom after")]
    [InlineData(nameof(Noisy.FailsAnAssertAndLogs), "its own failure")]
    [InlineData(nameof(Noisy.FailsAnAssertAndLogs), "boom too")]
    [InlineData(nameof(Noisy.SwitchesTheLogOff), "left the log switched off")]
    public async Task ATestThatLogsAnErrorItDidNotExpectFails(string test, string reported)
    {
        var run = await NestedRun.RunAsync(typeof(Noisy), test);

        var failed = Assert.IsAssignableFrom<ITestFailed>(run.ResultOf(test));
        Assert.Contains(reported, string.Join(Environment.NewLine, failed.Messages), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(nameof(Noisy.LogsAnExpectedError))]
    [InlineData(nameof(Noisy.LogsOnlyAWarning))]
    public async Task ATestThatLogsNoUnexpectedErrorPasses(string test)
    {
        var run = await NestedRun.RunAsync(typeof(Noisy), test);

        Assert.IsAssignableFrom<ITestPassed>(run.ResultOf(test));
    }

    [Fact]
    public async Task AnErrorLoggedWhileTheTestClassIsDisposedFailsTheTest()
    {
        // The test body passes, so the failure can come only from Dispose, which runs before the
        // result message ends the watch.
        var run = await NestedRun.RunAsync(typeof(NoisyDisposal), nameof(NoisyDisposal.DoesNothing));

        var failed = Assert.IsAssignableFrom<ITestFailed>(run.ResultOf(nameof(NoisyDisposal.DoesNothing)));
        Assert.Contains("boom while disposing", failed.Messages[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task TakingTheCheckOutOfTheLogsSinksFailsTheTestAndPutsItBack()
    {
        // The nested test replaces the sinks of the whole process. This copy already holds the
        // check's own sink, installed when the outer test began, so restoring it doesn't fail the
        // outer test.
        var sinks = Log.Sinks.ToArray();
        try
        {
            var run = await NestedRun.RunAsync(typeof(Noisy), nameof(Noisy.ReplacesTheSinks));

            var failed = Assert.IsAssignableFrom<ITestFailed>(run.ResultOf(nameof(Noisy.ReplacesTheSinks)));
            Assert.Contains("took the log check out of the log's sinks", failed.Messages[0], StringComparison.Ordinal);
            // A second run shows that errors are seen again: this test fails only if its "boom"
            // reaches the check.
            var after = await NestedRun.RunAsync(typeof(Noisy), nameof(Noisy.LogsAnUnexpectedError));
            Assert.IsAssignableFrom<ITestFailed>(after.ResultOf(nameof(Noisy.LogsAnUnexpectedError)));
        }
        finally
        {
            Log.SetSinks(sinks);
        }
    }

    [Fact]
    public void TheExpectedScopeCountsTheLinesThatCame()
    {
        using var expected = ExpectedLog.Error("counted");

        Log.Error("counted once");
        Log.Error("counted twice");

        Assert.Equal(["counted once", "counted twice"], expected.Lines);
    }

#pragma warning disable xUnit1000 // not public on purpose: discovery passes them by, only the tests above run them
    /// <summary>Tests run by the tests above, never by discovery.</summary>
    private sealed class Noisy
    {
        [Fact]
        public void LogsAnUnexpectedError() => Log.Error("boom");

        /// <summary>
        /// Awaiting keeps the test running until the pool thread has logged; the error is credited
        /// to the innermost running test, whatever thread wrote it.
        /// </summary>
        [Fact]
        public async Task LogsAnErrorOnAPoolThread() => await Task.Run(() => Log.Error("boom from the pool"));

        [Fact]
        public void LogsAnExpectedError()
        {
            using var expected = ExpectedLog.Error("boom");
            Log.Error("a boom, as foreseen");
        }

        [Fact]
        public void ExpectsAnErrorThatNeverComes()
        {
            // Disposing only closes the scope. The complaint is made when the test ends and the
            // scope's line count is still 0.
            using var expected = ExpectedLog.Error("quiet");
        }

        [Fact]
        public void LogsTheExpectedTextAfterTheScopeClosed()
        {
            // "boom within" satisfies the scope, so the only problem left to report is "boom
            // after", which contains the text but finds the scope closed.
            using (ExpectedLog.Error("boom"))
            {
                Log.Error("boom within");
            }

            Log.Error("boom after");
        }

        [Fact]
        public void LogsOnlyAWarning() => Log.Warning("a warning is no error");

        [Fact]
        public void FailsAnAssertAndLogs()
        {
            Log.Error("boom too");
            Assert.Fail("its own failure");
        }

        [Fact]
        public void SwitchesTheLogOff() => Log.Enabled = false;

        [Fact]
        public void ReplacesTheSinks() => Log.SetSinks(new MemoryLogSink());
    }

    private sealed class NoisyDisposal : IDisposable
    {
        [Fact]
        public void DoesNothing()
        {
        }

        public void Dispose() => Log.Error("boom while disposing");
    }
#pragma warning restore xUnit1000
}
