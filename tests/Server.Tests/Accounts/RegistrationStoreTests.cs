/*
 * Exercises RegistrationStore on real database files. Register writes a registration and tells by
 * its result whether the identity was new, and Find and Count read the outcome back. xUnit creates
 * the class anew for each test, so each has its own folder, and the stores are closed before
 * Dispose deletes it.
 */
using Morrowfenwick.Server.Accounts;

namespace Morrowfenwick.Server.Tests.Accounts;

public sealed class RegistrationStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("registrations-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ANewIdentityIsRegisteredAndRegisteringAgainUpdatesIt()
    {
        // The folder "nested" does not exist yet, so the store has to create it before it opens
        // the file.
        using var store = new RegistrationStore(Path.Combine(_folder, "nested", "accounts.db"));
        var first = new Registration("open", "TapTap", "Morrowfenwick", "旅人", "u1", "a1");

        Assert.True(store.Register(first, DateTimeOffset.UnixEpoch));
        // The identity is the same and only name and avatar differ, so the row is updated and the
        // result is false.
        Assert.False(store.Register(first with { Name = "勇者", Avatar = "a2" }, DateTimeOffset.UnixEpoch.AddDays(1)));

        Assert.Equal(first with { Name = "勇者", Avatar = "a2" }, store.Find("open", "TapTap", "Morrowfenwick"));
        Assert.Null(store.Find("open", "TapTap", "OtherGame"));
        Assert.Equal(1, store.Count());
    }

    [Fact]
    public void ValuesThatLookLikeSqlAreKeptAsTheTextTheyAre()
    {
        // Pasted into a statement, the quote and bracket would end the value and the dashes would
        // hide the rest. As a bound value it is plain text, and Count still finds the table.
        const string hostile = "x'); DROP TABLE registrations; --";
        using var store = new RegistrationStore(Path.Combine(_folder, "accounts.db"));

        store.Register(new Registration(hostile, "TapTap", "Morrowfenwick", hostile, hostile, hostile), DateTimeOffset.UnixEpoch);

        Assert.Equal(hostile, store.Find(hostile, "TapTap", "Morrowfenwick")!.Name);
        Assert.Equal(1, store.Count());
    }

    [Fact]
    public void RegistrationsOutliveTheStore()
    {
        var path = Path.Combine(_folder, "accounts.db");
        // The block closes the first store before the second opens the same file, so the value
        // found must come from disk.
        using (var store = new RegistrationStore(path))
        {
            store.Register(new Registration("open", "TapTap", "Morrowfenwick", "n", "u", "a"), DateTimeOffset.UnixEpoch);
        }

        using var again = new RegistrationStore(path);
        Assert.Equal("n", again.Find("open", "TapTap", "Morrowfenwick")!.Name);
    }
}
