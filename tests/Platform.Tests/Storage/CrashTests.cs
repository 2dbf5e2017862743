using System.Diagnostics;
using System.Reflection;
using Roadsmith.StoreWriter;

namespace Roadsmith.Platform.Tests.Storage;

public sealed class CrashTests
{
    private static string WriterPath()
    {
        var path = typeof(CrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterPath").Value;
        Assert.True(File.Exists(path), $"The store writer was not built at {path}.");
        return path!;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private static void RunAndKill(string folder, int millisecondsAfterReady, bool pave = false, string? thenWaitFor = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(folder);
        if (pave) start.ArgumentList.Add("pave");
        using var writer = Process.Start(start)!;
        var errors = writer.StandardError.ReadToEndAsync();
        string? problem = null;
        try
        {
            var ready = writer.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(30))) problem = "The writer never got ready.";
            else if (ready.Result != Burst.ReadyLine) problem = $"The writer stopped early, saying '{ready.Result}'.";
            else if (thenWaitFor is not null && !WaitForLine(writer, thenWaitFor)) problem = $"The writer never said '{thenWaitFor}'.";
            else
            {
                Thread.Sleep(millisecondsAfterReady);
                if (writer.HasExited) problem = "The writer stopped by itself.";
            }
        }
        finally
        {
            if (!writer.HasExited) writer.Kill(entireProcessTree: true);
            writer.WaitForExit();
        }
        // Only now is the error output complete: reading it earlier would wait for the writer to end.
        Assert.True(problem is null, $"{problem} {errors.Result}");
        Assert.Equal("", errors.Result);
    }

    private static bool WaitForLine(Process writer, string line)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var next = writer.StandardOutput.ReadLineAsync();
            if (!next.Wait(deadline - DateTime.UtcNow) || next.Result is null) return false;
            if (next.Result == line) return true;
        }
        return false;
    }

    // The writer commits back to back, bursts of keys that all hold the burst number, so a kill
    // almost always lands inside a commit. Each round reopens what the last kill left behind.
    [Fact]
    public void A_writer_killed_mid_commit_leaves_exactly_one_whole_burst()
    {
        using var temp = new TempFolder();
        foreach (var delay in new[] { 150, 450, 800 })
        {
            RunAndKill(temp.Path, delay);

            var log = new GameLog();
            using var store = PreferencesStore.Open(temp.Path, log);
            Assert.Empty(log.Entries);
            var burst = store.GetInt(Burst.IntKey(0));
            Assert.True(burst >= 1, "Not even the first burst survived.");
            for (var i = 0; i < Burst.Keys; i++)
            {
                Assert.Equal(burst, store.GetInt(Burst.IntKey(i), -1));
                Assert.Equal(Burst.Text(burst, i), store.GetString(Burst.TextKey(i)));
            }
            Assert.Equal(Burst.Texture(burst), store.GetString(Burst.TextureKey));
        }
    }

    // The game itself, paving by autoplay, killed at spread moments of a level: each time the store
    // opens as it is, with every value from one commit, and the progress made before the last commit stays.
    [Fact]
    public void A_game_killed_while_it_paves_keeps_one_whole_commit()
    {
        using var temp = new TempFolder();
        int lastMoney = 0;
        // The last kill comes once the game has paid for paving, and a commit interval after, so some
        // paving is always on disk to keep, however slow the machine.
        foreach (var (delay, waitFor) in new[] { (250, (string?)null), (900, null), (400, Burst.PaidLine) })
        {
            RunAndKill(temp.Path, delay, pave: true, thenWaitFor: waitFor);

            var log = new GameLog();
            using var store = PreferencesStore.Open(temp.Path, log);
            Assert.Empty(log.Entries);
            int money = store.GetInt(Burst.MoneyKey);
            Assert.Equal(store.GetInt(Burst.MoneyWitness, -1), money);
            Assert.Equal(store.GetInt(Burst.LevelWitness, -1), store.GetInt("Level", 1));
            Assert.True(money >= lastMoney || store.GetInt("Level", 1) > 1, $"the balance went back from {lastMoney} to {money}");
            lastMoney = money;
            foreach (var key in PaintKeys(temp))
            {
                var png = Convert.FromBase64String(store.GetString(key));
                Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
            }
        }
        Assert.True(lastMoney > 0, "nothing the game paved was committed before the kill");
    }

    // Road paint lives under the decimal instance id of its road.
    private static List<string> PaintKeys(TempFolder temp)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={temp.StoreFile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key FROM prefs WHERE typeof(value) = 'text'";
        using var reader = cmd.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
            if (int.TryParse(reader.GetString(0), out _)) keys.Add(reader.GetString(0));
        return keys;
    }
}
