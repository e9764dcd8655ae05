/*
 * Checks how GameOptions.Parse turns command line arguments into options, passes over flags that
 * belong to the settings, and words its errors. The second argument of Parse names those settings
 * flags.
 */
using Morrowfenwick.Game;

namespace Morrowfenwick.EndToEnd.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        var options = GameOptions.Parse(
            ["--frames", "90", "--screenshot", "shot.png", "--fixed-dt", "0.02", "--data-dir", "d", "--app-dir", "a", "--log", "l.txt", "--debug-canvas"]);
        Assert.Equal(90, options.Frames);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(0.02f, options.FixedDelta);
        Assert.Equal("d", options.DataDirectory);
        Assert.Equal("a", options.ApplicationDirectory);
        Assert.Equal("l.txt", options.LogPath);
        Assert.True(options.DebugCanvas);
        Assert.False(options.Headless);
    }

    [Fact]
    public void SettingFlagsArePassedOverWithTheirValue()
    {
        // The value has to be skipped along with its flag; left over, "15941" would be refused as
        // an argument that is not an option.
        var options = GameOptions.Parse(["--socket-port", "15941", "--headless"], ["--socket-port"]);
        Assert.True(options.Headless);
    }

    /// <summary>
    /// The flag joined to its value by '=' is refused although the settings know it, and only the
    /// part before '=' is named. A stray value is reported by position, counted from 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "whole number above 0")]
    [InlineData(new[] { "--fixed-dt", "-1" }, "seconds above 0")]
    [InlineData(new[] { "--fast" }, "Unknown option '--fast'")]
    [InlineData(new[] { "--connection-key=k3y-n0t-f0r-l0gs" }, "Unknown option '--connection-key' (options take their value after a space")]
    [InlineData(new[] { "--headless", "k3y-n0t-f0r-l0gs" }, "Argument 2 is not an option")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    public void WrongArgumentsSayWhatIsWrong(string[] args, string message)
    {
        var error = Assert.Throws<FormatException>(() => GameOptions.Parse(args, ["--connection-key"]));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // Such a value may be a connection key, so no message may repeat it.
        Assert.DoesNotContain("k3y-n0t-f0r-l0gs", error.Message, StringComparison.Ordinal);
    }
}
