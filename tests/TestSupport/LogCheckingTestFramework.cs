using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Morrowfenwick.TestSupport;

/// <summary>
/// xunit's own framework, except that every test fails when an error is logged during it that it did not
/// declare with <see cref="ExpectedLog"/>. Test projects name it once, through TestSupport.props.
/// </summary>
/// <remarks>
/// A before/after attribute would see only the test method: the test class's constructor and its Dispose
/// run outside it, and they are where hosts start and clients quit. The check therefore sits on the
/// messages a test's run sends, from "starting" (before the constructor) to its result (after Dispose).
/// </remarks>
public sealed class LogCheckingTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new LogCheckingExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
