/*
 * Damages or blocks the store file inside a temp folder, then calls PreferencesStore.Open on that
 * folder and checks what is left on disk, what the log says and whether the returned store still
 * works. A damaged file must be renamed to a prefs.db.corrupt-* sibling and a fresh store put in
 * its place, while a folder that cannot hold a store must give one that lives in memory. Opening a
 * second time then shows that the replacement was really saved.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Roadsmith.Platform.Tests.Storage;

public sealed class CorruptStoreTests
{
    /// <summary>
    /// Each value is about 500 characters, so 200 rows come to roughly 100 KB and spread over many
    /// database pages. Disposing the store at the end commits the rows and releases the file.
    /// </summary>
    private static void WriteGoodStore(TempFolder temp, int rows = 5)
    {
        using var store = PreferencesStore.Open(temp.Path, new GameLog());
        for (var i = 0; i < rows; i++) store.SetString($"road.{i}", new string('r', 500) + i);
        store.SetInt("level", 4);
    }

    private static void RunSql(TempFolder temp, string sql)
    {
        // Without pooling, disposing the connection closes the file handle, so the store can open
        // or rename the file afterwards.
        using var connection = new SqliteConnection($"Data Source={temp.StoreFile};Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The theory passes only the names, which show up in the test runner, and looks the action up
    /// here. Each action must leave a file at StoreFile, because the test reads its bytes next.
    /// </summary>
    private static readonly Dictionary<string, Action<TempFolder>> Damage = new()
    {
        ["not a database at all"] = temp =>
            File.WriteAllBytes(temp.StoreFile, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7 + 3)).ToArray()),
        ["a page overwritten in the middle"] = temp =>
        {
            WriteGoodStore(temp, rows: 200);
            using var file = File.OpenWrite(temp.StoreFile);
            // OpenWrite keeps the existing content, so only the bytes from the middle onwards
            // change. The start of the file, with the SQLite header, stays intact and the damage
            // lies deeper in.
            file.Position = file.Length / 2;
            file.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
        },
        ["a table of the wrong shape"] = temp => RunSql(temp, "CREATE TABLE prefs (name TEXT, amount INTEGER)"),
    };

    public static TheoryData<string> DamageNames() => new(Damage.Keys);

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_store_is_moved_aside_and_the_game_starts_fresh(string name)
    {
        using var temp = new TempFolder();
        Damage[name](temp);
        // Taken after the damage and before the open, to prove below that the file was moved byte
        // for byte and not repaired or rewritten.
        var damaged = File.ReadAllBytes(temp.StoreFile);
        var log = new GameLog();

        using (var store = PreferencesStore.Open(temp.Path, log))
        {
            Assert.False(store.HasKey("level"));
            Assert.False(store.HasKey("road.0"));
            store.SetInt("level", 1);
        }

        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.DoesNotContain('\n', line.Message);
        // The wildcard also matches companion files that were moved along, so those are filtered
        // out before counting.
        var aside = Assert.Single(Directory.GetFiles(temp.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // Eight digits, a T and six digits must end the name, so a first file set aside carries no
        // extra suffix.
        Assert.Matches(new Regex(@"prefs\.db\.corrupt-\d{8}T\d{6}$"), aside);
        Assert.Contains(aside, line.Message);
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The same log is used again: if the fresh store were itself judged damaged, a second
        // entry would appear.
        using var reopened = PreferencesStore.Open(temp.Path, log);
        Assert.Equal(1, reopened.GetInt("level"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_store_that_cannot_be_opened_at_all_is_moved_aside_with_its_companion_files()
    {
        using var temp = new TempFolder();
        // A folder under the store's file name cannot be opened as a database, whatever its
        // content.
        Directory.CreateDirectory(temp.StoreFile);
        // A stale log left beside a fresh store would be replayed into it, so it has to go too.
        File.WriteAllText(temp.StoreFile + "-wal", "old log");
        File.WriteAllText(temp.StoreFile + "-shm", "old index");
        var log = new GameLog();

        using (var store = PreferencesStore.Open(temp.Path, log))
            store.SetInt("level", 1);

        var aside = Assert.Single(Directory.GetDirectories(temp.Path, "prefs.db.corrupt-*"));
        // The companions take the new name plus their old suffix, so they still sit next to what
        // they belonged to.
        Assert.Equal("old log", File.ReadAllText(aside + "-wal"));
        Assert.Equal("old index", File.ReadAllText(aside + "-shm"));
        Assert.Contains(aside, Assert.Single(log.Entries).Message);
        using var reopened = PreferencesStore.Open(temp.Path, log);
        Assert.Equal(1, reopened.GetInt("level"));
    }

    [Fact]
    public void Damaged_stores_found_on_later_starts_are_all_kept()
    {
        using var temp = new TempFolder();
        var log = new GameLog();
        for (var i = 0; i < 2; i++)
        {
            // On the second pass this overwrites the fresh store that the first open left behind.
            File.WriteAllText(temp.StoreFile, $"garbage {i} " + new string('x', 5000));
            PreferencesStore.Open(temp.Path, log).Dispose();
        }
        // Both passes can fall within the same second, where a timestamp alone would give the same
        // name twice. Sorting the contents makes the checks independent of how the files are
        // named.
        var kept = Directory.GetFiles(temp.Path, "prefs.db.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(2, kept.Length);
        Assert.StartsWith("garbage 0", kept[0]);
        Assert.StartsWith("garbage 1", kept[1]);
    }

    [Fact]
    public void A_folder_that_cannot_hold_a_store_leaves_the_game_running_in_memory()
    {
        using var temp = new TempFolder();
        var notAFolder = Path.Combine(temp.Path, "occupied");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var log = new GameLog();

        using var store = PreferencesStore.Open(notAFolder, log);
        store.SetInt("level", 2);
        // With no file behind the store, a flush must neither throw nor lose the value read below.
        store.Flush();

        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
        // The file in the way belongs to someone else, so it must be neither moved nor replaced.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(notAFolder));
    }
}
