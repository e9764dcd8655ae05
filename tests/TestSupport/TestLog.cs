using System.Text;
using Morrowfenwick.Engine.Diagnostics;

namespace Morrowfenwick.TestSupport;

/// <summary>
/// The sink the log check keeps in the engine's log, and the tests it watches. An error goes to the
/// innermost running test (the check's own tests run tests inside a test), whichever thread logs it;
/// errors logged while none runs are kept for the next result.
/// </summary>
internal static class TestLog
{
    private static readonly Lock Gate = new();
    private static readonly List<TestLogScope> Running = [];
    private static readonly List<string> Stray = [];
    private static readonly ErrorSink Sink = new();

    public static TestLogScope Begin()
    {
        Install();
        var scope = new TestLogScope();
        lock (Gate)
        {
            Running.Add(scope);
        }

        return scope;
    }

    /// <summary>Stops watching for the test; what went wrong, or null when nothing did.</summary>
    public static string? End(TestLogScope scope, bool takeStray)
    {
        var problems = new StringBuilder();
        lock (Gate)
        {
            if (Running.Count == 0 || Running[^1] != scope)
            {
                throw new InvalidOperationException("Tests end in the order they began.");
            }

            Running.RemoveAt(Running.Count - 1);
            scope.Describe(problems);
            if (takeStray && Running.Count == 0 && Stray.Count > 0)
            {
                DescribeStray(problems);
            }
        }

        if (!Log.Enabled)
        {
            Log.Enabled = true;
            problems.AppendLine("The test left the log switched off, so errors could not be seen.");
        }

        if (!Log.Sinks.Contains(Sink))
        {
            Install();
            problems.AppendLine("The test took the log check out of the log's sinks (Log.SetSinks?), so errors could not be seen: add and remove a sink of its own instead.");
        }

        return problems.Length == 0 ? null : problems.ToString().TrimEnd();
    }

    /// <summary>What was logged while no test ran and no later test took, or null.</summary>
    public static string? TakeStray()
    {
        lock (Gate)
        {
            if (Stray.Count == 0)
            {
                return null;
            }

            var problems = new StringBuilder();
            DescribeStray(problems);
            return problems.ToString().TrimEnd();
        }
    }

    public static ExpectedLog Expect(string text)
    {
        lock (Gate)
        {
            if (Running.Count == 0)
            {
                throw new InvalidOperationException(
                    "ExpectedLog works inside a test that the log check watches: import TestSupport.props in the test project.");
            }

            return Running[^1].Expect(text);
        }
    }

    public static void Close(ExpectedLog expected)
    {
        lock (Gate)
        {
            expected.Close();
        }
    }

    internal static string Indent(string message) =>
        "  " + message.ReplaceLineEndings(Environment.NewLine + "    ");

    private static void DescribeStray(StringBuilder problems)
    {
        problems.AppendLine("Errors were logged while no test ran (by a fixture, or by work an earlier test left running):");
        foreach (var line in Stray)
        {
            problems.AppendLine(Indent(line));
        }

        Stray.Clear();
    }

    private static void Install()
    {
        if (!Log.Sinks.Contains(Sink))
        {
            Log.AddSink(Sink);
        }
    }

    private sealed class ErrorSink : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Error)
            {
                return;
            }

            lock (Gate)
            {
                if (Running.Count == 0)
                {
                    Stray.Add(entry.Message);
                }
                else
                {
                    Running[^1].Write(entry.Message);
                }
            }
        }
    }
}
