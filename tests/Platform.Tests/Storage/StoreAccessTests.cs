/*
 * Separates faults of the machine from faults of the file. A store that cannot be written is still
 * read and reported as unsaved, while one whose content is broken is set aside. The tests lock a
 * real folder, classify SQLite error codes, corrupt a page that ordinary reads never touch, and
 * use a backend that fails on demand to follow the messages up to exit.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Roadsmith.Platform.Tests.Storage;

/// <summary>Stores the machine will not let the game write: kept and read, never set aside.</summary>
public sealed class StoreAccessTests
{
    private static void WriteStore(TempFolder temp)
    {
        using var store = PreferencesStore.Open(temp.Path, new GameLog());
        store.SetInt("Level", 3);
        store.SetString("road", "iVBORw0KGgo=");
    }

    // Root ignores permission bits, so as root the folder is made immutable instead.
    private static bool Lock(string folder, bool locked)
    {
        // A false result means the folder could not be locked here, and the caller skips the test
        // instead of failing it.
        if (OperatingSystem.IsWindows()) return false;
        if (Environment.UserName == "root")
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("chattr", [locked ? "+i" : "-i", folder])
                    { RedirectStandardError = true, UseShellExecute = false })!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when chattr is not installed.
                return false;
            }
        }
        // Execute permission is kept because files inside cannot be reached without it. Without
        // write permission nothing can be created or renamed in the folder, so SQLite gets no
        // companion files and the store cannot be moved aside.
        File.SetUnixFileMode(folder, locked
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return true;
    }

    [SkippableFact]
    public void A_store_in_a_read_only_folder_is_read_and_says_once_that_progress_will_not_be_saved()
    {
        using var temp = new TempFolder();
        WriteStore(temp);
        var before = File.ReadAllBytes(temp.StoreFile);
        // The store has to be written before the lock, as nothing can be created in the folder
        // afterwards.
        Skip.IfNot(Lock(temp.Path, true), "The folder cannot be made read-only here (no chattr as root).");
        var log = new GameLog();
        try
        {
            // Declared inside the try, so the store is disposed while the folder is still locked,
            // and that must not add a second log entry.
            using var store = PreferencesStore.Open(temp.Path, log);
            Assert.Equal(3, store.GetInt("Level"));
            Assert.Equal("iVBORw0KGgo=", store.GetString("road"));

            store.SetInt("Level", 4);
            // Tick and Flush both give the store a reason to commit, yet just one error may be
            // logged in the end.
            store.Tick(1);
            store.Flush();
            Assert.Equal(4, store.GetInt("Level"));
        }
        finally
        {
            // Unlocked even when an assertion fails, since the temp folder could not be deleted
            // otherwise.
            Lock(temp.Path, false);
        }
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("will not be saved", line.Message);
        Assert.Equal(before, File.ReadAllBytes(temp.StoreFile));
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path, "prefs.db.corrupt-*"));
    }

    // What the machine says about itself is no reason to throw a good save away; what the file says is.
    [Theory]
    [InlineData(5, false)]   // busy: a second copy of the game
    [InlineData(6, false)]   // locked
    [InlineData(8, false)]   // read-only
    [InlineData(13, false)]  // disk full
    [InlineData(10, false)]  // I/O error
    [InlineData(3, false)]   // no permission
    [InlineData(11, true)]   // corrupt
    [InlineData(26, true)]   // not a database
    public void Only_faults_of_the_file_count_as_damage(int sqliteCode, bool damage) =>
        Assert.Equal(damage, SqliteStoreBackend.IsDamage(new SqliteException("test", sqliteCode)));

    [Fact]
    public void A_file_that_fails_only_the_quick_check_is_set_aside()
    {
        using var temp = new TempFolder();
        WriteStore(temp);
        long page;
        int pageSize;
        using (var connection = new SqliteConnection($"Data Source={temp.StoreFile};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            // The index gets a page of its own that no read of prefs goes through, so breaking it
            // leaves the saved values readable.
            cmd.CommandText = "CREATE TABLE junk (x TEXT); CREATE INDEX junk_x ON junk (x); INSERT INTO junk VALUES ('a'), ('b');";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'junk_x'";
            page = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size";
            // SQLite integers arrive as a boxed long, which must be unboxed as long before it can
            // be narrowed.
            pageSize = (int)(long)cmd.ExecuteScalar()!;
            // Moves everything in the write-ahead log into the main file. A newer copy of the page
            // in the log would otherwise hide the byte patched below.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            cmd.ExecuteNonQuery();
        }
        // The index page claims to be a table page: the values still read, the structure check fails.
        using (var file = File.OpenWrite(temp.StoreFile))
        {
            // Pages are numbered from 1: with 4096-byte pages, page 5 starts at byte 16384. The
            // first byte there holds the page type.
            file.Position = (page - 1) * pageSize;
            file.WriteByte(0x0D);
        }
        using (var probe = new SqliteConnection($"Data Source={temp.StoreFile};Mode=ReadOnly;Pooling=False"))
        {
            probe.Open();
            using var cmd = probe.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Level'";
            // Proves the premise: opening the file and reading a value would not reveal the
            // damage.
            Assert.Equal(3L, cmd.ExecuteScalar());
        }
        var log = new GameLog();

        using var store = PreferencesStore.Open(temp.Path, log);

        Assert.False(store.HasKey("Level"));
        Assert.Single(Directory.GetFiles(temp.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains("moved to", Assert.Single(log.Entries).Message);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(1, false)]
    public void A_disk_that_stays_full_is_reported_again_at_exit(int failures, bool reportedAtExit)
    {
        // 1000 failures outlast the four ticks and the disposal, whereas a single one lets a later
        // commit succeed.
        var backend = new TestBackend { FailuresToCome = failures };
        var log = new GameLog();
        var store = new PreferencesStore(backend, log);
        store.SetInt("Money", 10);
        for (int i = 0; i < 4; i++)
        {
            store.Tick(1);
            // Waits for a running commit, so that its outcome is known before the next tick. A
            // null means none is running and counts as done.
            Assert.True(store.CommitInFlight?.Wait(TimeSpan.FromSeconds(10)) ?? true);
        }
        Assert.StartsWith("Progress could not be saved", log.Entries[0].Message);
        // Marks where the log stood, so that only what Dispose adds is judged below.
        int during = log.Entries.Count;

        store.Dispose();

        var atExit = log.Entries.Skip(during).Where(e => e.Level == LogLevel.Error).ToList();
        if (reportedAtExit) Assert.Contains("it is lost", Assert.Single(atExit).Message);
        else Assert.Empty(atExit);
    }
}
