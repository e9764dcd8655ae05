/*
 * Sorts the errors of one test into those an ExpectedLog claims and those none does. TestLog
 * passes messages to Write while the test is innermost and calls Describe when it ends; text added
 * there fails the test.
 */
using System.Text;

namespace Morrowfenwick.TestSupport;

/// <summary>One test's watch: the errors it expects and those it did not. Used under <see cref="TestLog"/>'s lock.</summary>
internal sealed class TestLogScope
{
    /// <summary>
    /// Closed scopes stay listed, so Describe still checks that each got a line.
    /// </summary>
    private readonly List<ExpectedLog> _expected = [];
    private readonly List<string> _unexpected = [];

    public ExpectedLog Expect(string text)
    {
        var expected = new ExpectedLog(text);
        _expected.Add(expected);
        return expected;
    }

    public void Write(string message)
    {
        var matched = false;
        foreach (var expected in _expected)
        {
            // There is no early exit: a message containing the texts of two open scopes counts for
            // both.
            matched |= expected.TryMatch(message);
        }

        if (!matched)
        {
            _unexpected.Add(message);
        }
    }

    public void Describe(StringBuilder problems)
    {
        if (_unexpected.Count > 0)
        {
            problems.AppendLine("The test logged errors it did not declare with ExpectedLog.Error:");
            foreach (var message in _unexpected)
            {
                problems.AppendLine(TestLog.Indent(message));
            }
        }

        foreach (var expected in _expected.Where(e => e.Count == 0))
        {
            problems.AppendLine($"An expected error never came: \"{expected.Text}\".");
        }
    }
}
