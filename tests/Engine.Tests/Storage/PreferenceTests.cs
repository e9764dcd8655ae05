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
        File.WriteAllText(FilePath + ".tmp", "{ \"level\": { \"type\": 0, \"int\": 8");

        var reopened = new FilePreferenceStore(FilePath);
        Assert.Equal(7, reopened.GetInt("level"));
        reopened.SetInt("level", 9);
        reopened.Save();
        Assert.Equal(9, new FilePreferenceStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty()
    {
        using var expected = ExpectedLog.Error($"The preferences file '{FilePath}' cannot be read");
        File.WriteAllText(FilePath, "not json");
        var store = new FilePreferenceStore(FilePath);
        Assert.False(store.HasKey("anything"));
        Assert.True(File.Exists(FilePath + ".unreadable"));
    }

    [Fact]
    public void AKeyReadAsAnotherTypeGivesTheDefault()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("k", "text");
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
        Assert.False(File.Exists(FilePath));
        host.Step(1f / 60f);
        Assert.Equal(12, new FilePreferenceStore(FilePath).GetInt("score"));
    }
}
