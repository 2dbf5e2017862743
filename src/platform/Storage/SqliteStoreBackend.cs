using System.Globalization;
using Microsoft.Data.Sqlite;
using Roadsmith.Platform.Clock;
using Roadsmith.Platform.Diagnostics;

namespace Roadsmith.Platform.Storage;

/// <summary>
/// Keeps preferences in one SQLite table, each value in SQLite's own type (INTEGER, REAL, TEXT),
/// one transaction per commit. A damaged store file is moved aside and replaced by an empty one,
/// so a bad save costs the player their progress but never the game; a single bad value costs only
/// itself. A store that can be read but not written (read-only folder, full disk) is read and left alone.
/// </summary>
public sealed class SqliteStoreBackend : IStoreBackend
{
    public const string FileName = "prefs.db";

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private List<KeyValuePair<string, object>>? _loaded;
    private bool _disposed;

    private SqliteStoreBackend(string filePath, SqliteConnection connection, List<KeyValuePair<string, object>> loaded, bool canWrite = true)
    {
        FilePath = filePath;
        _connection = connection;
        _loaded = loaded;
        CanWrite = canWrite;
    }

    public string FilePath { get; }

    public bool CanWrite { get; }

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
        catch (Exception e) when (e is SqliteException or InvalidDataException && File.Exists(path) && OpenReadOnly(path) is { } readOnly)
        {
            // The file reads as a sound store, so the fault is the machine's (busy, read-only, full), not the
            // file's: keep the progress made so far and leave the file as it is.
            log.Error($"Saved progress was read, but {path} cannot be written ({PreferencesStore.Describe(e)}); progress from this session will not be saved.");
            return readOnly;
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
        if (!CanWrite) throw new IOException($"{FilePath} was opened read-only.");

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

    // A plain read-only open needs the WAL index beside the file; an immutable one does not, but
    // misses a log left by a crash, so it comes second. Null when neither reads a sound store.
    private static SqliteStoreBackend? OpenReadOnly(string path)
    {
        string[] sources = [path, "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1"];
        foreach (var source in sources)
        {
            SqliteConnection? connection = null;
            try
            {
                connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString());
                connection.Open();
                if (!string.Equals(Scalar(connection, "PRAGMA quick_check"), "ok", StringComparison.Ordinal))
                {
                    connection.Dispose();
                    return null;
                }
                var hasTable = Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'") != "0";
                var rows = hasTable ? ReadRows(connection) : [];
                return new SqliteStoreBackend(path, connection, rows, canWrite: false);
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException)
            {
                connection?.Dispose();
            }
        }
        return null;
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

    // A row the game cannot have written costs that row alone: it comes back as an UnreadableValue.
    private static List<KeyValuePair<string, object>> ReadRows(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT CAST(key AS TEXT), value, typeof(key), typeof(value) FROM prefs";
        using var reader = cmd.ExecuteReader();
        var rows = new List<KeyValuePair<string, object>>();
        while (reader.Read())
        {
            var key = reader.IsDBNull(0) ? "" : reader.GetString(0);
            var keyType = reader.GetString(2);
            object value = keyType != "text"
                ? new UnreadableValue($"a key stored as {keyType}")
                : reader.GetString(3) switch
                {
                    "integer" => ToInt(reader.GetInt64(1)),
                    "real" => ToFloat(reader.GetDouble(1)),
                    "text" => reader.GetString(1),
                    "null" => new UnreadableValue("no value"),
                    var other => new UnreadableValue($"a {other}"),
                };
            rows.Add(new(key, value));
        }
        return rows;
    }

    private static object ToInt(long n) =>
        n is >= int.MinValue and <= int.MaxValue ? (int)n : new UnreadableValue($"{n}, beyond a 32-bit whole number");

    // Infinity is a value the game may write; a finite number beyond a float it cannot have.
    private static object ToFloat(double d) =>
        !double.IsFinite(d) || Math.Abs(d) <= float.MaxValue ? (float)d : new UnreadableValue($"{d.ToString("R", CultureInfo.InvariantCulture)}, beyond a float");

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // Errors that say something about the machine right now (locked by another copy of the game, disk
    // full, no permission) are not the file's fault; moving the file aside for those would lose a good save.
    internal static bool IsDamage(Exception e) => e switch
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
        // Local time, as whoever looks in the data folder reads it; taken from the one clock service.
        var stamp = new SystemWallClock().UtcNow.LocalDateTime.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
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
