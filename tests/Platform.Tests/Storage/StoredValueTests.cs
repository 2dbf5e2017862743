/*
 * Plants a value of an unexpected kind in the prefs table through a plain SQLite connection, going
 * around the store's own checks, then opens the store again. A wrong value must read as the
 * caller's default with a single warning, leave the other keys alone and be replaced by the next
 * write. A reset must delete it even though the store never offered it as a key.
 */
using Microsoft.Data.Sqlite;

namespace Roadsmith.Platform.Tests.Storage;

/// <summary>A stored value of the wrong kind for its slot costs that value alone.</summary>
public sealed class StoredValueTests
{
    /// <summary>
    /// The defaults passed here match none of the planted values, so getting one back means the
    /// stored value was turned down. They must stay equal to the entries in Defaults.
    /// </summary>
    private static readonly Dictionary<string, Func<IPreferencesStore, string, object>> Slots = new()
    {
        ["int"] = (s, key) => s.GetInt(key, -7),
        ["float"] = (s, key) => s.GetFloat(key, -7f),
        ["string"] = (s, key) => s.GetString(key, "default"),
    };

    private static readonly Dictionary<string, object> Defaults = new() { ["int"] = -7, ["float"] = -7f, ["string"] = "default" };

    // SQL literal, and the slots for which it is the wrong kind.
    private static readonly (string Sql, string[] WrongFor)[] Values =
    [
        ("'350 coins'", ["int", "float"]),
        ("2.5", ["int", "string"]),
        ("12", ["float", "string"]),
        ("9000000000", ["int", "float", "string"]),
        ("-9000000000", ["int", "float", "string"]),
        ("1e300", ["int", "float", "string"]),
        ("x'00ff'", ["int", "float", "string"]),
        ("NULL", ["int", "float", "string"]),
    ];

    /// <summary>
    /// Pairs each literal with the slots that must refuse it. 12 fits the int slot and is tried on
    /// the other two. 9000000000 is above int's 2,147,483,647 and 1e300 is above float's limit of
    /// about 3.4e38, so both are wrong everywhere.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var (sql, wrongFor) in Values)
            foreach (var slot in wrongFor) data.Add(slot, sql);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wrong_value_reads_as_the_default_with_one_line_and_the_rest_is_kept(string slot, string sql)
    {
        using var temp = new TempFolder();
        using (var store = PreferencesStore.Open(temp.Path, new GameLog()))
        {
            store.SetInt("Level", 3);
            store.SetFloat("volume", 0.5f);
            store.SetString("road", "iVBORw0KGgo=");
        }
        using (var connection = new SqliteConnection($"Data Source={temp.StoreFile};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            // The literal goes in as SQL text, so one statement can plant text, numbers, blobs and
            // NULL alike.
            cmd.CommandText = $"INSERT INTO prefs (key, value) VALUES ('Money', {sql})";
            cmd.ExecuteNonQuery();
        }
        var log = new GameLog();

        using (var store = PreferencesStore.Open(temp.Path, log))
        {
            Assert.Equal(Defaults[slot], Slots[slot](store, "Money"));
            // Read a second time on purpose: the single log entry checked below shows that the
            // warning is not repeated.
            Assert.Equal(Defaults[slot], Slots[slot](store, "Money"));
            Assert.Equal(3, store.GetInt("Level"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            Assert.Equal("iVBORw0KGgo=", store.GetString("road"));

            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("'Money'", line.Message);
            Assert.Empty(Directory.GetFileSystemEntries(temp.Path, "prefs.db.corrupt-*"));

            // The slot's next write mends the value on disk.
            switch (slot)
            {
                case "int": store.SetInt("Money", 40); break;
                case "float": store.SetFloat("Money", 40f); break;
                default: store.SetString("Money", "40"); break;
            }
        }
        // Drops the warning from the first open, so that the last check sees only what the
        // reopened store says.
        log.Clear();
        using var reopened = PreferencesStore.Open(temp.Path, log);
        // The cast makes the whole switch an object, so 40 stays an int and 40f a float, just as
        // the getters return them.
        Assert.Equal(slot switch { "int" => 40, "float" => 40f, _ => (object)"40" }, Slots[slot](reopened, "Money"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_reset_also_deletes_a_value_that_could_not_be_read()
    {
        using var temp = new TempFolder();
        // Opening and closing is enough to create the file with its prefs table.
        PreferencesStore.Open(temp.Path, new GameLog()).Dispose();
        using (var connection = new SqliteConnection($"Data Source={temp.StoreFile};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs (key, value) VALUES ('Money', x'00')";
            cmd.ExecuteNonQuery();
        }
        using (var store = PreferencesStore.Open(temp.Path, new GameLog()))
        {
            // An unreadable value does not count as a key, so DeleteAll must also reach rows that
            // the store does not list.
            Assert.False(store.HasKey("Money"));
            store.DeleteAll();
        }
        var log = new GameLog();
        using var reopened = PreferencesStore.Open(temp.Path, log);
        // The silent log stands for the row being gone, since a value left behind would be warned
        // about again.
        Assert.Empty(log.Entries);
    }
}
