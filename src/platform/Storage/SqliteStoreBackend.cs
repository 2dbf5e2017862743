using System.Globalization;
using Microsoft.Data.Sqlite;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Storage;

/// <summary>
/// Keeps preferences in one SQLite table, each value in SQLite's own type (INTEGER, REAL, TEXT),
/// one transaction per commit. A damaged store file is moved aside and replaced by an empty one,
/// so a bad save costs the player their progress but never the game.
/// </summary>
public sealed class SqliteStoreBackend : IStoreBackend
{
    public const string FileName = "prefs.db";

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private List<KeyValuePair<string, object>>? _loaded;
    private bool _disposed;

    private SqliteStoreBackend(string filePath, SqliteConnection connection, List<KeyValuePair<string, object>> loaded)
    {
        FilePath = filePath;
        _connection = connection;
        _loaded = loaded;
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens or creates the store file at <paramref name="filePath"/>. A file that is not a readable
    /// store is renamed to <c>NAME.corrupt-YYYYMMDDTHHMMSS</c> (with its -wal/-shm files), a fresh one
    /// takes its place, and <paramref name="log"/> gets one line saying so.
    /// </summary>
    public static SqliteStoreBackend Open(string filePath, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.GetFullPath(filePath);
        try
        {
            return OpenChecked(path);
        }
        catch (Exception e) when (IsDamage(e))
        {
            var aside = SetAside(path);
            var fresh = OpenChecked(path);
            log.Warning($"Saved progress could not be read ({PreferencesStore.Describe(e)}); it was moved to {aside} and the game starts fresh.", "store");
            return fresh;
        }
    }

    public IEnumerable<KeyValuePair<string, object>> LoadAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // The rows were read when the file was checked; hand them over once rather than read twice.
        var rows = _loaded ?? ReadRows(_connection);
        _loaded = null;
        return rows;
    }

    public void Commit(IReadOnlyList<StoreChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (var c in changes)
        {
            ArgumentNullException.ThrowIfNull(c.Key, nameof(changes));
            if (c.Value is not (null or int or float or string))
                throw new ArgumentException($"'{c.Key}' holds a {c.Value.GetType().Name}, which the store cannot keep.", nameof(changes));
        }
        if (changes.Count == 0) return;

        using var tx = _connection.BeginTransaction();
        using var upsert = _connection.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
        using var delete = _connection.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var c in changes)
        {
            if (c.Value is null)
            {
                deleteKey.Value = c.Key;
                delete.ExecuteNonQuery();
                continue;
            }
            upsertKey.Value = c.Key;
            (upsertValue.SqliteType, upsertValue.Value) = c.Value switch
            {
                int i => (SqliteType.Integer, (object)(long)i),
                float f => (SqliteType.Real, (double)f),
                _ => (SqliteType.Text, c.Value),
            };
            upsert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _connection.Dispose();
    }

    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: closing must release the file at once, or a damaged file could not be renamed.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Checks before it writes anything, so a damaged file is set aside exactly as it was found.
    private static SqliteStoreBackend OpenChecked(string path)
    {
        var connection = Connect(path);
        try
        {
            var check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new InvalidDataException($"integrity check failed: {check}");
            var hasTable = Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'") != "0";
            var rows = hasTable ? ReadRows(connection) : [];

            Scalar(connection, "PRAGMA journal_mode = WAL");
            Scalar(connection, "PRAGMA synchronous = NORMAL");
            // No declared type on value, so SQLite keeps each value in the type it was written with.
            Scalar(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            return new SqliteStoreBackend(path, connection, rows);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static List<KeyValuePair<string, object>> ReadRows(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM prefs";
        using var reader = cmd.ExecuteReader();
        var rows = new List<KeyValuePair<string, object>>();
        while (reader.Read())
        {
            if (reader.GetString(2) != "text")
                throw new InvalidDataException($"a key is stored as {reader.GetString(2)}");
            var key = reader.GetString(0);
            object value = reader.GetString(3) switch
            {
                "integer" => ToInt(key, reader.GetInt64(1)),
                "real" => (float)reader.GetDouble(1),
                "text" => reader.GetString(1),
                var other => throw new InvalidDataException($"'{key}' holds a value of type {other}"),
            };
            rows.Add(new(key, value));
        }
        return rows;
    }

    private static int ToInt(string key, long n) =>
        n is >= int.MinValue and <= int.MaxValue ? (int)n : throw new InvalidDataException($"'{key}' holds {n}, too large for an int");

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // Errors that say something about the machine right now (locked by another copy of the game, disk
    // full, no permission) are not the file's fault; moving the file aside for those would lose a good save.
    private static bool IsDamage(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) switch
        {
            3 or 4 or 5 or 6 or 7 or 8 or 9 or 10 or 13 or 23 => false, // PERM ABORT BUSY LOCKED NOMEM READONLY INTERRUPT IOERR FULL AUTH
            _ => true,
        },
        _ => false,
    };

    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";

        if (File.Exists(path)) File.Move(path, aside);
        else if (Directory.Exists(path)) Directory.Move(path, aside);
        // Keep the companions under matching names, so the set-aside copy still opens as it was.
        foreach (var suffix in CompanionSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;

        static bool Exists(string p) => File.Exists(p) || Directory.Exists(p);
    }
}
