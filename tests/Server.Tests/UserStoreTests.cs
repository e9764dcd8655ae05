
/*
 * Covers UserStore.SignIn, which creates an account the first time a name is used and later
 * returns it only for the same password; otherwise the result is null. Each test has a temporary
 * folder of its own, and the stores are closed before Dispose removes it. The last constructor
 * argument is the money a new account starts with.
 */
namespace Morrowfenwick.Server.Tests;

public sealed class UserStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("user-store-").FullName;

    private string DatabasePath => Path.Combine(_folder, "users.db");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AccountsOutliveTheStoreAndKeepTheirPasswords()
    {
        UserAccount? created;
        // Closing the store before the next one opens the file shows that the account was written
        // to disk.
        using (var store = new UserStore(DatabasePath, 1000, 50))
        {
            created = store.SignIn("ada", "secret");
        }

        using var reopened = new UserStore(DatabasePath, 1000, 50);
        Assert.Equal(created, reopened.SignIn("ada", "secret"));
        // Differs from the password only in the capital S, so case counts.
        Assert.Null(reopened.SignIn("ada", "Secret"));
        Assert.Equal(50, created!.Money);
    }

    [Fact]
    public void PasswordsAreNotStoredAsTheyWereGiven()
    {
        using (var store = new UserStore(DatabasePath, 1000, 0))
        {
            store.SignIn("ada", "correct horse battery staple");
        }

        var file = File.ReadAllBytes(DatabasePath);
        // Searches all files in the folder, as a database can leave text in companion files such
        // as a journal. The store is closed by now, so its writes have reached the files.
        foreach (var path in Directory.GetFiles(_folder))
        {
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(-1, bytes.AsSpan().IndexOf("correct horse"u8));
        }

        Assert.NotEmpty(file);
    }

    [Fact]
    public void NamesThatLookLikeSqlAreJustNames()
    {
        using var store = new UserStore(DatabasePath, 1000, 0);

        // Were the name pasted into a query, its OR clause would match any row, and this sign-in
        // could land in another account.
        var odd = store.SignIn("x' OR '1'='1", "pw");
        var other = store.SignIn("ada", "pw2");

        Assert.NotNull(odd);
        Assert.NotEqual(odd.UserId, other!.UserId);
        // The password belongs to ada, so the odd name must not find her account.
        Assert.Null(store.SignIn("x' OR '1'='1", "pw2"));
    }

    /// <summary>
    /// The last name has 26 letters and 7 digits, 33 characters, and is too long.
    /// </summary>
    [Theory]
    [InlineData("", "pw")]
    [InlineData("ada", "")]
    [InlineData(" ada", "pw")]
    [InlineData("a\nb", "pw")]
    [InlineData("abcdefghijklmnopqrstuvwxyz1234567", "pw")]
    public void NamesAndPasswordsOutsideTheAcceptedFormDoNotSignIn(string name, string password)
    {
        using var store = new UserStore(DatabasePath, 1000, 0);

        Assert.Null(store.SignIn(name, password));
        // The second attempt matters: had the first stored an account while returning null, this
        // one would find it and sign in.
        Assert.Null(store.SignIn(name, password));
    }

    [Fact]
    public void ChineseNamesAreAccepted()
    {
        using var store = new UserStore(DatabasePath, 1000, 0);

        // The password is Chinese as well, so neither value is limited to ASCII.
        Assert.Equal("勇者", store.SignIn("勇者", "密码")!.Name);
    }
}
