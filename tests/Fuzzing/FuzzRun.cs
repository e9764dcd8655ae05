using System.Diagnostics;
using Xunit.Abstractions;

namespace Morrowfenwick.Tests.Fuzzing;

/// <summary>
/// Runs one reader over seeded mutations of its good samples. Every input must end in the reader's own
/// error or in a result, within a time limit for the whole run, allocating no more than a given number of
/// bytes. The normal suite runs a few thousand inputs a reader; the environment variable
/// <see cref="InputsVariable"/> asks for a long run of that many inputs a reader.
/// </summary>
internal static class FuzzRun
{
    public const string InputsVariable = "MORROWFENWICK_FUZZ_INPUTS";
    public const string SeedVariable = "MORROWFENWICK_FUZZ_SEED";

    /// <summary>How many inputs each reader gets: <paramref name="normal"/>, or what the environment asks for.</summary>
    public static int Inputs(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable(InputsVariable), out var asked) && asked > 0 ? asked : normal;

    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var seed) ? seed : 20_240_611;

    /// <summary>
    /// Makes and reads <see cref="Inputs"/> inputs on one worker thread. <paramref name="read"/> gives the outcome's
    /// name ("read", or the reader's error it ended in); any exception out of it fails the run, naming the input.
    /// </summary>
    public static async Task<FuzzTally> RunAsync<T>(
        ITestOutputHelper output, string reader, int normal, long maxBytesPerInput, Func<Mutator, T> make, Func<T, string> read, Func<T, string> describe)
    {
        var inputs = Inputs(normal);
        var seed = Seed;
        var limit = TimeSpan.FromSeconds(60) + TimeSpan.FromMilliseconds(inputs * 20.0);
        var run = Task.Run(() =>
        {
            var mutator = new Mutator(seed);
            var tally = new FuzzTally(reader, seed);
            for (var i = 0; i < inputs; i++)
            {
                var input = make(mutator);
                var clock = Stopwatch.StartNew();
                var before = GC.GetAllocatedBytesForCurrentThread();
                string outcome;
                try
                {
                    outcome = read(input);
                }
                catch (Exception e)
                {
                    throw new InvalidOperationException($"{reader}: input {i} of seed {seed} ended in {e.GetType().Name}, not in a result or the reader's own error: {describe(input)}", e);
                }

                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (allocated > maxBytesPerInput)
                {
                    throw new InvalidOperationException($"{reader}: input {i} of seed {seed} allocated {allocated} bytes, more than {maxBytesPerInput}: {describe(input)}");
                }

                tally.Count(outcome, allocated, clock.Elapsed);
            }

            return tally;
        });

        if (await Task.WhenAny(run, Task.Delay(limit)) != run)
        {
            throw new TimeoutException($"{reader}: {inputs} inputs of seed {seed} did not finish within {limit}; an input hangs the reader.");
        }

        var result = await run;
        output.WriteLine(result.ToString());
        return result;
    }
}
