/*
 * Checks that ProfileStore creates a profile, reads it back from disk unchanged, and replaces one
 * it cannot read. xUnit makes a new instance for each test case, so each has its own temporary
 * folder.
 */
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Sdk.SignIn;

namespace Morrowfenwick.Sdk.Tests.SignIn;

public sealed class ProfileStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("profile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ANewProfileHasItsOwnIdentitiesAndIsReadBackTheSame()
    {
        // The nested folder does not exist yet, so the store has to create it.
        var store = new ProfileStore(Path.Combine(_folder, "nested"));

        var made = store.LoadOrCreate();

        Assert.Equal(24, made.openid.Length);
        Assert.NotEqual(made.openid, made.unionid);
        // A second store on the same folder has to read the file, so the equality does not rest on
        // anything the first one remembers.
        Assert.Equal(made, new ProfileStore(Path.Combine(_folder, "nested")).Load());
        Assert.Equal(made, store.LoadOrCreate());
    }

    /// <summary>
    /// The rows are broken JSON, an empty name, a lone surrogate in the openid, and a JSON null.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "name": "", "avatar": "", "openid": "a", "unionid": "b" }""")]
    [InlineData("""{ "name": "n", "avatar": "", "openid": "\ud800", "unionid": "b" }""")]
    [InlineData("null")]
    public void AnUnreadableProfileIsSetAsideWithAWarningAndANewOneTakesItsPlace(string text)
    {
        var store = new ProfileStore(_folder);
        File.WriteAllText(store.Path, text);
        var log = new MemoryLogSink();
        // Sinks are registered globally, so this one is removed in the finally block.
        Log.AddSink(log);
        try
        {
            var made = store.LoadOrCreate();

            Assert.NotNull(made);
            Assert.Equal(text, File.ReadAllText(store.Path + ".unreadable"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be read", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
