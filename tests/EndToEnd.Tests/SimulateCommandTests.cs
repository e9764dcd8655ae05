/*
 * Checks the simulate command from outside, through its exit code and the two console streams.
 * Each test calls Game, which puts the built DLL in front of the arguments and hands them to Run;
 * the window test calls Run itself, because xvfb-run has to be the program that starts dotnet. Run
 * blocks until the child has ended, so a test sees only complete output and finished files. The
 * expected exit codes are 0 for a finished run, 1 for a run that failed and 2 for arguments that
 * could not be read.
 */
using System.Diagnostics;

namespace Morrowfenwick.EndToEnd.Tests;

/// <summary>The battle runner as a user starts it: the game's executable with <c>simulate</c>, in a process of its own.</summary>
public sealed class SimulateCommandTests
{
    [Fact]
    public void ADungeonRunsToItsEndAndTheSameSeedPrintsTheSameTraceInAnotherProcess()
    {
        var first = Game("simulate", "--dungeon", "103", "--seed", "5");
        var second = Game("simulate", "--dungeon", "103", "--seed", "5");

        Assert.Equal(0, first.ExitCode);
        Assert.Equal(string.Empty, first.Errors);
        Assert.StartsWith("simulate dungeon 103, seed 5", first.Output, StringComparison.Ordinal);
        Assert.Contains("NpcSpawn #", first.Output, StringComparison.Ordinal);
        // The output ends in a line break, so it is trimmed first; otherwise the last piece of the
        // split would be empty instead of the outcome line.
        Assert.StartsWith("outcome: finished after ", first.Output.TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
        Assert.Equal(first.Output, second.Output);
    }

    [Fact]
    public void AMapMissingFromTheDesignDataFailsWithItsLineOnTheConsole()
    {
        var run = Game("simulate", "--map", "5");

        // The reason goes to the error stream while the outcome line stays on standard output, so
        // the trace has a last line even when the run fails.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("the map 5 is not in the design data", run.Errors, StringComparison.Ordinal);
        Assert.Contains("outcome: failed", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void WrongArgumentsPrintTheUsage()
    {
        var run = Game("simulate", "--map");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--map needs a value", run.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage: Morrowfenwick simulate", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void DesignDataThatIsNotThereIsNamed()
    {
        // The folder exists but is empty, so the run gets past a missing path and has to notice
        // that the data itself is absent.
        var empty = Directory.CreateTempSubdirectory("simulate-").FullName;
        try
        {
            var run = Game("simulate", "--map", "1001", "--data", empty);

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("There is no design data in", run.Errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void InTheWindowADungeonPlaysItsFramesAndLeavesAScreenshotOfTheWindowsSize()
    {
        var folder = Directory.CreateTempSubdirectory("simulate-window-").FullName;
        try
        {
            var shot = Path.Combine(folder, "battle.png");

            // The window needs a display: a virtual one of its own, as the window tests start.
            var run = Run(
                "xvfb-run",
                ["-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll, "simulate", "--dungeon", "101", "--window", "--frames", "30", "--screenshot", shot]);

            Assert.Equal(0, run.ExitCode);
            Assert.StartsWith("simulate dungeon 101 in the window", run.Output, StringComparison.Ordinal);
            Assert.Contains("outcome: stopped after ", run.Output, StringComparison.Ordinal);
            Assert.Contains("in 30 frames", run.Output, StringComparison.Ordinal);
            var png = File.ReadAllBytes(shot);
            // Worked example: 1280 is stored as 0, 0, 5, 0 and 5 << 8 gives 1280; 720 is 0, 0, 2,
            // 208 and (2 << 8) | 208 gives 720.
            Assert.Equal((1280, 720), (BigEndian(png, 16), BigEndian(png, 20)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Morrowfenwick.dll");

    /// <summary>A 32-bit number of the PNG header, most significant byte first (the width at 16, the height at 20).</summary>
    private static int BigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];

    private static (int ExitCode, string Output, string Errors) Game(params string[] args) => Run("dotnet", [GameDll, .. args]);

    private static (int ExitCode, string Output, string Errors) Run(string program, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            // Adding arguments one at a time leaves the quoting to the platform, so a path with
            // spaces or the screen setting above arrives as one argument.
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Standard output is drained in the background while the error stream is read here.
        // Reading one to its end before the other could hang: the child would block on a full pipe
        // and never close the first.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        // ExitCode can only be read once the process has ended.
        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors);
    }
}
