/*
 * Sums up a finished run and renders it as one culture-independent line, whose wording depends on
 * Result.
 */
using System.Globalization;

namespace VarnClient.Logic.Simulation;

/// <summary>The end of a simulated script, with what happened on the way.</summary>
public sealed record SimulationOutcome(
    SimulationResult Result,
    string Script,
    double GameSeconds,
    long Frames,
    int Battles,
    int Attacks,
    int EnemyDeaths,
    string? Reason)
{
    public override string ToString()
    {
        // Failed and Stalled reach the last arm, which alone uses Reason; its trailing full stops
        // are trimmed because a semicolon follows.
        var what = Result switch
        {
            SimulationResult.Finished => $"{Script} ran to its end",
            SimulationResult.TimedOut => $"{Script} was still running at the time limit",
            SimulationResult.Stopped => $"{Script} was still playing when the run stopped",
            _ => $"{Script}: {Reason?.TrimEnd('.')}",
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"outcome: {Name} after {GameSeconds:F3} s of game time in {Frames} frames: {what}; {Battles} battles, {Attacks} attacks, {EnemyDeaths} enemies defeated");
    }

    /// <summary>
    /// Lower-casing alone would turn TimedOut into "timedout"; the other names are single words.
    /// </summary>
    private string Name => Result == SimulationResult.TimedOut ? "timed out" : Result.ToString().ToLowerInvariant();
}
