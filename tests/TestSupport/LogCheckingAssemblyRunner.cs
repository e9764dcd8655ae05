/*
 * Runs tests as xunit's assembly runner does, but routes their messages through a bus that can
 * change a result according to the log.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Morrowfenwick.TestSupport;

/// <summary>xunit's assembly runner whose tests report through a <see cref="LogCheckingMessageBus"/>.</summary>
internal sealed class LogCheckingAssemblyRunner(
    ITestAssembly testAssembly,
    IEnumerable<IXunitTestCase> testCases,
    IMessageSink diagnosticMessageSink,
    IMessageSink executionMessageSink,
    ITestFrameworkExecutionOptions executionOptions)
    : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
{
    /// <summary>
    /// The base bus still does the delivering; disposing the wrapper disposes it too.
    /// </summary>
    protected override IMessageBus CreateMessageBus() => new LogCheckingMessageBus(base.CreateMessageBus());
}
