/*
 * Checks how preferences are kept: that they survive a restart and an interrupted save, that bad
 * entries or whole bad files do not stop the store, and that the host saves changes by itself.
 * Most tests write or save a file at FilePath and then open a new FilePreferenceStore on it, which
 * reads the file as it is constructed. The folder is temporary and deleted after each test.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Storage;

namespace Morrowfenwick.Engine.Tests.Storage;

public sealed class PreferenceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    private string FilePath => Path.Combine(_folder, "preferences.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ValuesSurviveARestart()
    {
        var first = new FilePreferenceStore(FilePath);
        first.SetInt("localVerStr", 3);
        first.SetFloat("volume", 0.5f);
        first.SetString("name", "晨曦");
        first.Save();

        // Stands for the restart: a new store on the same path can know only what the first one
        // saved.
        var second = new FilePreferenceStore(FilePath);
        Assert.Equal(3, second.GetInt("localVerStr"));
        Assert.Equal(0.5f, second.GetFloat("volume"));
        Assert.Equal("晨曦", second.GetString("name"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesThePreviousValues()
    {
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("level", 7);
        store.Save();

        // A save cut short leaves only a partial temporary file behind.
        File.WriteAllText(AtomicFile.TemporaryPathOf(FilePath), "{ \"level\": { \"type\": 0, \"int\": 8");

        var reopened = new FilePreferenceStore(FilePath);
        // The value comes from the real file, not from the newer but unfinished 8 in the temporary
        // one.
        Assert.Equal(7, reopened.GetInt("level"));
        // A leftover temporary file must not hinder the next save either.
        reopened.SetInt("level", 9);
        reopened.Save();
        Assert.Equal(9, new FilePreferenceStore(FilePath).GetInt("level"));
    }

    /// <summary>
    /// The rows go from entries that are no object, through values that are null, of another kind
    /// or missing, to unknown types and half surrogate pairs. 3000000000 is above the largest int,
    /// 2147483647, and 1e39 above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("null", "null instead of an object")]
    [InlineData("5", "number instead of an object")]
    [InlineData("\"text\"", "string instead of an object")]
    [InlineData("{ \"type\": 0, \"int\": null }", "\"int\" holds a null")]
    [InlineData("{ \"type\": 2, \"string\": null }", "\"string\" holds a null")]
    [InlineData("{ \"type\": 2, \"string\": 7 }", "\"string\" holds a number")]
    [InlineData("{ \"type\": 0, \"int\": \"7\" }", "\"int\" holds a string")]
    [InlineData("{ \"type\": 0, \"int\": 1.5 }", "\"int\" holds a number, not a value of that type")]
    [InlineData("{ \"type\": 0, \"int\": 3000000000 }", "\"int\" holds a number, not a value of that type")]
    [InlineData("{ \"type\": 1, \"float\": 1e39 }", "\"float\" holds a number, not a value of that type")]
    [InlineData("{ \"type\": 1 }", "no \"float\"")]
    [InlineData("{ \"type\": 7, \"int\": 1 }", "\"type\" is not 0 (int), 1 (float) or 2 (string)")]
    [InlineData("{ \"type\": null, \"int\": 1 }", "\"type\" is not 0 (int), 1 (float) or 2 (string)")]
    [InlineData("{ \"int\": 1 }", "\"type\" is not 0 (int), 1 (float) or 2 (string)")]
    [InlineData("{ \"type\": 2, \"string\": \"\\ud800\" }", "half a surrogate pair")]
    [InlineData("{ \"\\ud800type\": 2, \"string\": \"x\" }", "half a surrogate pair")]
    public void AnEntryWithoutAUsableValueIsDroppedWithAWarningAndTheOthersStay(string bad, string reason)
    {
        // The bad entry sits between two good ones, so finding "name" shows that reading went on
        // past it.
        File.WriteAllText(FilePath, $$"""
            { "level": { "type": 0, "int": 7 }, "bad": {{bad}}, "name": { "type": 2, "string": "晨曦" } }
            """);
        var log = new MemoryLogSink();
        // Added before the store is made, because the warning comes while the file is read. Log is
        // static, so the finally block takes the sink out again, or it would go on collecting
        // after this test.
        Log.AddSink(log);
        try
        {
            var store = new FilePreferenceStore(FilePath);

            Assert.Equal(7, store.GetInt("level"));
            Assert.Equal("晨曦", store.GetString("name"));
            // A dropped entry acts like a key that was never set, so the getters return the
            // caller's default.
            Assert.False(store.HasKey("bad"));
            Assert.Equal(4, store.GetInt("bad", 4));
            Assert.Equal("none", store.GetString("bad", "none"));
            var warning = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("'bad'", warning.Message, StringComparison.Ordinal);
            Assert.Contains(reason, warning.Message, StringComparison.Ordinal);
            // Only a file that is unreadable as a whole is set aside, not one with a bad entry.
            Assert.False(File.Exists(FilePath + ".unreadable"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Here the top level is at fault: the text is no JSON at all, or it is a list or null where an
    /// object is needed. No entry can be saved, so an error is logged in place of a warning.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("null")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string text)
    {
        using var expected = ExpectedLog.Error($"The preferences file '{FilePath}' cannot be read");
        File.WriteAllText(FilePath, text);
        var store = new FilePreferenceStore(FilePath);
        Assert.False(store.HasKey("anything"));
        Assert.True(File.Exists(FilePath + ".unreadable"));
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("k", "text");
        // The stored text is not converted to a number; the caller's 4 comes back.
        Assert.Equal(4, store.GetInt("k", 4));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void TheHostSavesChangedValuesAtTheEndOfTheFrame()
    {
        var store = new FilePreferenceStore(FilePath);
        using var host = new EngineHost(new EngineHostOptions { Preferences = store });
        host.Preferences.SetInt("score", 12);
        // Setting a value changes the store in memory only; the file first appears when the step
        // ends.
        Assert.False(File.Exists(FilePath));
        host.Step(1f / 60f);
        Assert.Equal(12, new FilePreferenceStore(FilePath).GetInt("score"));
    }
}
