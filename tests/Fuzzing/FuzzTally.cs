/*
 * Gathers the results of a fuzz run as running totals and formats them as one line. The run calls
 * Count once for each input that passes its checks, then reads the totals or prints them. Nothing
 * here locks, so counting and reading must not overlap across threads.
 */
using System.Globalization;
using System.Text;

namespace Morrowfenwick.Tests.Fuzzing;

/// <summary>What a fuzz run saw: how many inputs ended in each outcome, the most one input allocated and the slowest input.</summary>
internal sealed class FuzzTally
{
    /// <summary>
    /// Ordinal sorting keeps the order in the summary the same whatever order outcomes arrive in or
    /// culture is set.
    /// </summary>
    private readonly SortedDictionary<string, int> _outcomes = new(StringComparer.Ordinal);

    public FuzzTally(string reader, int seed)
    {
        Reader = reader;
        Seed = seed;
    }

    public string Reader { get; }

    public int Seed { get; }

    public int Inputs { get; private set; }

    public long MostAllocated { get; private set; }

    public TimeSpan Slowest { get; private set; }

    public IReadOnlyDictionary<string, int> Outcomes => _outcomes;

    /// <summary>
    /// An outcome not seen yet gives 0 instead of throwing, which Count relies on for the first of
    /// its kind.
    /// </summary>
    public int this[string outcome] => _outcomes.GetValueOrDefault(outcome);

    public void Count(string outcome, long allocated, TimeSpan took)
    {
        Inputs++;
        _outcomes[outcome] = this[outcome] + 1;
        // The two maxima are kept apart and may come from different inputs: (100 bytes, 2 ms) then
        // (300 bytes, 1 ms) leaves 300 bytes and 2 ms.
        MostAllocated = Math.Max(MostAllocated, allocated);
        Slowest = took > Slowest ? took : Slowest;
    }

    public override string ToString()
    {
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{Reader}: {Inputs} inputs (seed {Seed})");
        foreach (var (outcome, count) in _outcomes)
        {
            text.Append(CultureInfo.InvariantCulture, $", {count} {outcome}");
        }

        return text.Append(CultureInfo.InvariantCulture, $"; at most {MostAllocated:N0} bytes and {Slowest.TotalMilliseconds:F1} ms for one input").ToString();
    }
}
