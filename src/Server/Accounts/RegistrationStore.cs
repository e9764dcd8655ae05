/*
 * Keeps registrations in SQLite over one connection, which the constructor opens and Dispose
 * closes. Register, the public Find and Count take the lock, because the connection must not be
 * used by several threads at once. The private Find and Command take no lock themselves and rely
 * on the caller. Register looks for the row and writes it within one transaction, so its answer
 * matches what it wrote.
 */
using Microsoft.Data.Sqlite;

namespace Morrowfenwick.Server.Accounts;

/// <summary>
/// The registrations, in SQLite: one row per platform identity and game, kept up to date when the player registers
/// again. Every statement takes its values as parameters; nothing of a request becomes SQL text.
/// </summary>
public sealed class RegistrationStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Lock _lock = new();

    public RegistrationStore(string databasePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        // SQLite creates a missing file but not a missing folder. The full path gives a bare name
        // such as "accounts.db" a folder too, the current one.
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Without pooling, Dispose really closes the file; a pooled connection would keep it open.
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        _connection.Open();
        // In this mode commits go first to a "-wal" file beside the database, so the two belong
        // together while the store is open.
        Execute("PRAGMA journal_mode = WAL");
        // An existing table is left as it is, so a column added here would not reach a database
        // made earlier. The key lets one identity register with several games, a row for each.
        Execute("""
            CREATE TABLE IF NOT EXISTS registrations (
              open_id TEXT NOT NULL,
              platform TEXT NOT NULL,
              game TEXT NOT NULL,
              name TEXT NOT NULL,
              unionid TEXT NOT NULL,
              avatar TEXT NOT NULL,
              registered_at INTEGER NOT NULL,
              updated_at INTEGER NOT NULL,
              PRIMARY KEY (open_id, platform, game))
            """);
    }

    /// <summary>Keeps the registration; true when the identity is new to the game, false when it was known and is updated.</summary>
    public bool Register(Registration registration, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(registration);
        lock (_lock)
        {
            using var transaction = _connection.BeginTransaction();
            // This must come before the upsert, which affects one row whether it inserts or
            // updates and so cannot tell the two apart.
            var known = Find(registration.OpenId, registration.Platform, registration.Game, transaction) is not null;
            // The update leaves registered_at alone: a player registered at 1000 and again at 5000
            // ends with registered_at 1000 and updated_at 5000. In the update, "excluded" is the
            // row that could not be inserted.
            using var upsert = Command("""
                INSERT INTO registrations (open_id, platform, game, name, unionid, avatar, registered_at, updated_at)
                VALUES ($open_id, $platform, $game, $name, $unionid, $avatar, $now, $now)
                ON CONFLICT (open_id, platform, game) DO UPDATE SET
                  name = excluded.name, unionid = excluded.unionid, avatar = excluded.avatar, updated_at = excluded.updated_at
                """, transaction);
            upsert.Parameters.AddWithValue("$open_id", registration.OpenId);
            upsert.Parameters.AddWithValue("$platform", registration.Platform);
            upsert.Parameters.AddWithValue("$game", registration.Game);
            upsert.Parameters.AddWithValue("$name", registration.Name);
            upsert.Parameters.AddWithValue("$unionid", registration.UnionId);
            upsert.Parameters.AddWithValue("$avatar", registration.Avatar);
            upsert.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            upsert.ExecuteNonQuery();
            // An exception before this point disposes the transaction uncommitted, which rolls the
            // write back.
            transaction.Commit();
            return !known;
        }
    }

    /// <summary>The registration of an identity with a game, or none.</summary>
    public Registration? Find(string openId, string platform, string game)
    {
        lock (_lock)
        {
            return Find(openId, platform, game, transaction: null);
        }
    }

    /// <summary>How many registrations are kept.</summary>
    public long Count()
    {
        lock (_lock)
        {
            using var count = Command("SELECT COUNT(*) FROM registrations", transaction: null);
            // SQLite integers arrive as a boxed long, so unboxing to int here would throw.
            return (long)count.ExecuteScalar()!;
        }
    }

    public void Dispose() => _connection.Dispose();

    /// <summary>
    /// The caller must hold the lock and pass the transaction that is open, if there is one: the
    /// library refuses a command that does not carry its connection's pending transaction.
    /// </summary>
    private Registration? Find(string openId, string platform, string game, SqliteTransaction? transaction)
    {
        using var find = Command(
            "SELECT name, unionid, avatar FROM registrations WHERE open_id = $open_id AND platform = $platform AND game = $game",
            transaction);
        find.Parameters.AddWithValue("$open_id", openId);
        find.Parameters.AddWithValue("$platform", platform);
        find.Parameters.AddWithValue("$game", game);
        using var row = find.ExecuteReader();
        return row.Read() ? new Registration(openId, platform, game, row.GetString(0), row.GetString(1), row.GetString(2)) : null;
    }

    /// <summary>
    /// The caller owns the command and disposes it.
    /// </summary>
    private SqliteCommand Command(string sql, SqliteTransaction? transaction)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql, transaction: null);
        command.ExecuteNonQuery();
    }
}
