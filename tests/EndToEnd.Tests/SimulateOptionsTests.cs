/*
 * Pins how SimulateOptions.Parse turns command-line words into settings, without starting a
 * process. Accepted input is compared property by property, and rejected input must throw a
 * FormatException whose message tells the user what is wrong. The tests share no state, so each
 * parse stands alone.
 */
using Morrowfenwick.Game;

namespace Morrowfenwick.EndToEnd.Tests;

public sealed class SimulateOptionsTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        var options = SimulateOptions.Parse(
            ["--dungeon", "102", "--seed", "-7", "--fixed-dt", "0.05", "--max-seconds", "600", "--data", "d", "--log", "l.txt"]);

        // Map stays null when only a dungeon is given. The seed also shows that a word starting
        // with a dash is taken as a value when it follows a flag that needs one.
        Assert.Equal((null, 102u, -7), (options.Map, options.Dungeon, options.Seed));
        Assert.Equal((0.05f, 600d), (options.FrameSeconds, options.MaxSeconds));
        Assert.Equal(("d", "l.txt"), (options.DataFolder, options.LogPath));
    }

    [Fact]
    public void TheWindowTakesItsFramesScreenshotAndFixedTime()
    {
        var options = SimulateOptions.Parse(["--map", "1001", "--window", "--frames", "90", "--screenshot", "b.png", "--fixed-dt", "0.02"]);

        Assert.Equal((true, 90, "b.png", 0.02f), (options.Window, options.Frames, options.ScreenshotPath, options.FixedDelta));
        // Without --fixed-dt the property is null rather than a default step, so "not given" can
        // be told apart from a chosen time.
        Assert.Null(SimulateOptions.Parse(["--map", "1001", "--window"]).FixedDelta);
    }

    [Fact]
    public void TheDefaultsAreSeedOneAtSixtyFramesASecond()
    {
        var options = SimulateOptions.Parse(["--map", "1001"]);

        Assert.Equal((1001u, 1, 1f / 60f), (options.Map, options.Seed, options.FrameSeconds));
    }

    /// <summary>
    /// Each row pairs arguments with a fragment of the message, so wording around the fragment may
    /// change freely. The -1 row marks a difference between numbers: map ids are unsigned, while
    /// the seed accepts negatives.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "either --map ID or --dungeon ID")]
    [InlineData(new[] { "--map", "1001", "--dungeon", "101" }, "either --map ID or --dungeon ID")]
    [InlineData(new[] { "--map", "x" }, "--map needs a whole number, not 'x'")]
    [InlineData(new[] { "--map", "-1" }, "--map needs a whole number")]
    [InlineData(new[] { "--map", "1", "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--map", "1", "--fixed-dt", "0" }, "--fixed-dt needs seconds above 0")]
    [InlineData(new[] { "--map", "1", "--fast" }, "Unknown option '--fast'")]
    [InlineData(new[] { "--map", "1", "--frames", "30" }, "--frames and --screenshot need the window")]
    [InlineData(new[] { "--map", "1", "--screenshot", "a.png" }, "--frames and --screenshot need the window")]
    [InlineData(new[] { "--map", "1", "--window", "--frames", "0" }, "--frames needs a whole number above 0")]
    [InlineData(new[] { "--map", "1", "--window", "--seed", "3" }, "--seed works headless only")]
    [InlineData(new[] { "--map", "1", "--window", "--data", "d" }, "--data works headless only")]
    public void WrongArgumentsSayWhatIsWrong(string[] args, string message)
    {
        var error = Assert.Throws<FormatException>(() => SimulateOptions.Parse(args));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
