/*
 * Checks that the static log hands messages to its sinks, obeys its switch and formats colour
 * tags, and that the file sink writes what it is given. The log outlives each test, so a sink that
 * is added must also be removed.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly MemoryLogSink _memory = new();

    public LogTests() => Log.AddSink(_memory);

    public void Dispose()
    {
        // One test leaves the log switched off, which would silence whatever runs after it.
        Log.Enabled = true;
        Log.RemoveSink(_memory);
    }

    [Fact]
    public void EveryLevelReachesEverySinkUntilTheSwitchIsOff()
    {
        using var expected = ExpectedLog.Error("three");
        var second = new MemoryLogSink();
        Log.AddSink(second);
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        Log.Enabled = false;
        Log.Error("silenced");

        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], _memory.Entries.Select(e => e.Level));
        Assert.Equal(3, second.Entries.Count);
        Assert.DoesNotContain(_memory.Entries, e => e.Message == "silenced");
        Log.RemoveSink(second);
    }

    /// <summary>
    /// The tag carries red, green, blue and alpha as two hex digits each, so opaque red is
    /// FF0000FF.
    /// </summary>
    [Fact]
    public void ColourTagsWrapTheMessage() =>
        Assert.Equal("<color=#FF0000FF>hit</color>", Log.Colored("hit", Color.Red));

    [Fact]
    public void TheFileSinkKeepsEveryLine()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("log-").FullName, "game.log");
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(file);
            Log.Warning("低血量");
            // The sink leaves the log before the using block disposes it, so no message can reach
            // a closed file. The file is read only after that.
            Log.RemoveSink(file);
        }

        // The level is padded to five characters inside the brackets.
        Assert.Contains("[warn ] 低血量", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
