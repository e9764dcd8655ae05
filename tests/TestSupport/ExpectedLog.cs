namespace Morrowfenwick.TestSupport;

/// <summary>
/// Declares that the running test logs an error containing a text, while the scope is open:
/// <c>using var expected = ExpectedLog.Error("OnLoadAsset--->>>");</c>. Such lines do not fail the test;
/// the test fails instead when none came.
/// </summary>
public sealed class ExpectedLog : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly Lock _lock = new();
    private bool _open = true;

    internal ExpectedLog(string text)
    {
        Text = text;
    }

    /// <summary>The text an expected line contains.</summary>
    public string Text { get; }

    /// <summary>How many lines came so far.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _lines.Count;
            }
        }
    }

    /// <summary>The messages that came so far, whole.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lock)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Expects an error whose message contains <paramref name="text"/> (compared ordinally).</summary>
    public static ExpectedLog Error(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        return TestLog.Expect(text);
    }

    /// <summary>Closes the scope: later lines with the text are unexpected again.</summary>
    public void Dispose() => TestLog.Close(this);

    internal bool TryMatch(string message)
    {
        lock (_lock)
        {
            if (!_open || !message.Contains(Text, StringComparison.Ordinal))
            {
                return false;
            }

            _lines.Add(message);
            return true;
        }
    }

    internal void Close()
    {
        lock (_lock)
        {
            _open = false;
        }
    }
}
