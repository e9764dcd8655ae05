/*
 * Builds xunit's assembly, collection, class and case objects by hand and gives them to
 * LogCheckingAssemblyRunner, with the new NestedRun as the sink for the results. RunAsync returns
 * after the runner has finished, so ResultOf then searches the collected messages for the single
 * result with the given name.
 */
using System.Reflection;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Morrowfenwick.TestSupport.Tests;

/// <summary>
/// Runs test methods of a class that discovery does not see (a private one) through the log check's own
/// runner, inside the running test, and keeps what they report.
/// </summary>
internal sealed class NestedRun : LongLivedMarshalByRefObject, IMessageSink
{
    private readonly List<IMessageSinkMessage> _messages = [];
    private readonly Lock _lock = new();

    public IReadOnlyList<IMessageSinkMessage> Messages
    {
        get
        {
            // Handing out a copy lets a caller enumerate it while OnMessage adds more.
            lock (_lock)
            {
                return [.. _messages];
            }
        }
    }

    public static async Task<NestedRun> RunAsync(Type testClass, params string[] methods)
    {
        var assembly = new TestAssembly(new ReflectionAssemblyInfo(testClass.Assembly));
        var collection = new TestCollection(assembly, null, "nested");
        var type = new TestClass(collection, new ReflectionTypeInfo(testClass));
        // The query is lazy: a name without a public instance method throws when the cases are
        // enumerated, not on this line.
        var cases = methods.Select(name => (IXunitTestCase)new XunitTestCase(
            new NullMessageSink(),
            TestMethodDisplay.Method,
            TestMethodDisplayOptions.None,
            new TestMethod(type, new ReflectionMethodInfo(testClass.GetMethod(name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new ArgumentException($"{testClass.Name} has no test {name}.", nameof(methods))))));
        var run = new NestedRun();
        using (var runner = new LogCheckingAssemblyRunner(assembly, cases, new NullMessageSink(), run, new RunOptions()))
        {
            await runner.RunAsync();
        }

        return run;
    }

    /// <summary>The result the named test reported.</summary>
    public ITestResultMessage ResultOf(string method) =>
        Messages.OfType<ITestResultMessage>().Single(m => m.Test.DisplayName == method);

    public bool OnMessage(IMessageSinkMessage message)
    {
        lock (_lock)
        {
            _messages.Add(message);
        }

        // True tells xunit to carry on; false would ask it to stop the run.
        return true;
    }

    private sealed class RunOptions : ITestFrameworkExecutionOptions
    {
        /// <summary>
        /// Nested tests must not overlap, since TestLog.End throws unless the scope being ended is
        /// the innermost.
        /// </summary>
        private readonly Dictionary<string, object?> _values = new() { ["xunit.execution.DisableParallelization"] = true };

        /// <summary>
        /// An option that is unset, or holds another type than asked for, reads as the type's
        /// default.
        /// </summary>
        public TValue GetValue<TValue>(string name) => _values.TryGetValue(name, out var value) && value is TValue typed ? typed : default!;

        public void SetValue<TValue>(string name, TValue value) => _values[name] = value;
    }
}
