namespace Morrowfenwick.LuaBinding.Tests;

/// <summary>How a script run in a process of its own ended: the exit code, a time-out, what it wrote.</summary>
internal sealed record ChildOutcome(int ExitCode, bool TimedOut, string Output, string Errors)
{
    /// <summary>The process lived to the end: the script ran (or failed with a script error) and the state was closed.</summary>
    public bool EndedCleanly => !TimedOut && ExitCode == 0 && Output.Contains("closed", StringComparison.Ordinal);

    public override string ToString() =>
        $"exit {ExitCode}{(TimedOut ? " (timed out)" : string.Empty)}{Environment.NewLine}"
        + $"output: {Cut(Output)}{Environment.NewLine}errors: {Cut(Errors)}";

    private static string Cut(string text) => text.Length <= 2000 ? text : text[..2000] + "…";
}
