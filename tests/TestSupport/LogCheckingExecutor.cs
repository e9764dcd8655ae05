using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Morrowfenwick.TestSupport;

/// <summary>Runs a test assembly with the log check, one test at a time.</summary>
internal sealed class LogCheckingExecutor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
{
    private const string DisableParallelization = "xunit.execution.DisableParallelization";

    protected override async void RunTestCases(
        IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
    {
        // The log is one per process: a line can only be told to belong to a test while no other runs.
        executionOptions.SetValue(DisableParallelization, true);
        using var runner = new LogCheckingAssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
        await runner.RunAsync();
    }
}
