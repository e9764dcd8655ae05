/*
 * Signs players in against one SQLite table and creates the account when the name is not there
 * yet. The constructor opens the single connection that every later call uses until Dispose.
 * SignIn checks the form of the input, looks the name up, and then either compares hashes or hands
 * over to Create. Both paths go through Hash, and each row stores its own salt and iteration
 * count, so a new iteration setting applies to new accounts while old ones still verify.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Morrowfenwick.Server;

/// <summary>
/// The accounts, in SQLite. Passwords are kept only as salted PBKDF2-SHA256 hashes; every statement takes its
/// values as parameters. A name signs in for the first time by creating its account.
/// </summary>
public sealed class UserStore : IDisposable
{
    public const int MaxNameLength = 32;
    public const int MaxPasswordLength = 64;

    private const int SaltBytes = 16;
    /// <summary>
    /// Changing this locks out existing accounts: a new hash of another length never equals the
    /// stored one.
    /// </summary>
    private const int HashBytes = 32;

    private readonly SqliteConnection _connection;
    private readonly int _iterations;
    private readonly long _startingMoney;

    public UserStore(string databasePath, int iterations, long startingMoney)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(iterations);
        _iterations = iterations;
        _startingMoney = startingMoney;
        // SQLite creates a missing database file but not its folder. The full path gives even a
        // bare "users.db" a folder, the current directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Without pooling, Dispose really closes the file instead of keeping the connection open
        // for reuse. The builder quotes a path that contains characters such as ";".
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode = WAL");
        // An existing table is left as it is, so a column changed here does not reach older
        // databases. SQLite compares the name by its exact bytes, so "Ann" and "ann" are two
        // accounts.
        Execute("""
            CREATE TABLE IF NOT EXISTS users (
              name TEXT PRIMARY KEY NOT NULL,
              userid TEXT UNIQUE NOT NULL,
              salt BLOB NOT NULL,
              hash BLOB NOT NULL,
              iterations INTEGER NOT NULL,
              money INTEGER NOT NULL)
            """);
    }

    /// <summary>
    /// The account of <paramref name="name"/> when <paramref name="password"/> is its password, a new account when
    /// the name is free; none for a wrong password or a name or password outside the accepted form.
    /// </summary>
    public UserAccount? SignIn(string name, string password)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        // Runs before any query or hashing, and refusal looks the same to the caller as a wrong
        // password. IsAcceptedName also refuses white space at either end of the name.
        if (!IsAcceptedName(name) || password.Length is 0 or > MaxPasswordLength)
        {
            return null;
        }

        // The column order matters: the row is read below by position, with userid at 0,
        // iterations at 3 and money at 4.
        using var find = Command("SELECT userid, salt, hash, iterations, money FROM users WHERE name = $name");
        find.Parameters.AddWithValue("$name", name);
        using (var row = find.ExecuteReader())
        {
            if (row.Read())
            {
                var salt = (byte[])row["salt"];
                var hash = (byte[])row["hash"];
                var known = Hash(password, salt, row.GetInt32(3));
                // Takes the same time wherever the first differing byte lies, so timing does not
                // tell how much of the hash matched.
                return CryptographicOperations.FixedTimeEquals(known, hash)
                    ? new UserAccount(row.GetString(0), name, row.GetInt64(4))
                    : null;
            }
        }

        return Create(name, password);
    }

    public void Dispose() => _connection.Dispose();

    /// <summary>Names are 1 to 32 characters, none of them a control character.</summary>
    public static bool IsAcceptedName(string name) =>
        name.Length is > 0 and <= MaxNameLength && !name.Any(char.IsControl) && name.Trim().Length == name.Length;

    private UserAccount Create(string name, string password)
    {
        // A fresh salt for each account makes equal passwords give different hashes.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var account = new UserAccount(Guid.NewGuid().ToString("N"), name, _startingMoney);
        using var insert = Command("""
            INSERT INTO users (name, userid, salt, hash, iterations, money)
            VALUES ($name, $userid, $salt, $hash, $iterations, $money)
            """);
        insert.Parameters.AddWithValue("$name", name);
        insert.Parameters.AddWithValue("$userid", account.UserId);
        insert.Parameters.AddWithValue("$salt", salt);
        insert.Parameters.AddWithValue("$hash", Hash(password, salt, _iterations));
        insert.Parameters.AddWithValue("$iterations", _iterations);
        insert.Parameters.AddWithValue("$money", account.Money);
        insert.ExecuteNonQuery();
        return account;
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }
}
