/*
 * Checks the durable key and value store, kept in an SQLite file, mostly by writing, disposing and
 * opening the same path again. Log entries are captured, so an unexpected or missing message fails
 * a test. Damaged files must be moved aside and replaced, while files that cannot be opened or
 * moved stay untouched and the store runs without saving. Further tests kill a child process in
 * mid-write and follow batches through commit and rollback, where OnDisk shows what the file holds
 * through a connection of its own.
 */
using System.Diagnostics;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Services;

public class StoredSettingsTests
{
    /// <summary>
    /// Each call makes a fresh pair joined by AddSink, so the checks for an empty log see only
    /// entries from their own test.
    /// </summary>
    private static (Log, CapturedLog) NewLog()
    {
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        return (log, captured);
    }

    [Fact]
    public void ValuesSurviveReopeningAndDeletesAreDurable()
    {
        using var folder = new TempFolder();
        // The test does not create the "nested" folder, so Open has to.
        var path = Path.Combine(folder.Path, "nested", StoredSettings.FileName);
        var (log, captured) = NewLog();
        using (var store = StoredSettings.Open(path, log))
        {
            Assert.Equal("", store.GetString("playerData"));
            Assert.Equal("none", store.GetString("playerData", "none"));
            store.SetString("playerData", "{\"bestScore\":250,\"totalCoins\":87,\"cohort\":3}");
            store.SetString("empty", "");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.SetInt("count", -12);
            store.SetFloat("volume", 0.1f);
            store.SetString("notANumber", "abc");
        }
        using (var store = StoredSettings.Open(path, log))
        {
            Assert.Equal("{\"bestScore\":250,\"totalCoins\":87,\"cohort\":3}", store.GetString("playerData"));
            Assert.True(store.HasKey("empty"));
            // A stored empty string counts as a value, so the default must not replace it.
            Assert.Equal("", store.GetString("empty", "default"));
            Assert.False(store.HasKey("gone"));
            Assert.Equal(-12, store.GetInt("count"));
            // The comparison is exact, so the saved form of 0.1f has to keep enough digits to read
            // back as the same float.
            Assert.Equal(0.1f, store.GetFloat("volume"));
            // Text that is no number falls back to the given default just as a missing key does,
            // and without a log entry, as the last check shows.
            Assert.Equal(7, store.GetInt("notANumber", 7));
            Assert.Equal(0.5f, store.GetFloat("missing", 0.5f));
        }
        Assert.Empty(captured.Lines);
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("a;DROP TABLE settings;--")]
    [InlineData("ключ 🌊")]
    [InlineData("nul\0inside")]
    [InlineData("")]
    public void KeysAndValuesWithUnusualCharactersRoundTrip(string key)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettings.FileName);
        var (log, _) = NewLog();
        // The value is the key on both sides of a bar, so the unusual characters pass through key
        // and value alike; the empty key gives "|". That "other" survives shows the SQL text was
        // stored and not run.
        using (var store = StoredSettings.Open(path, log)) { store.SetString(key, key + "|" + key); store.SetString("other", "kept"); }
        using var reopened = StoredSettings.Open(path, log);
        Assert.Equal(key + "|" + key, reopened.GetString(key, "missing"));
        Assert.Equal("kept", reopened.GetString("other"));
    }

    [Fact]
    public void ADamagedFileIsKeptAsideLoggedAndReplacedByAFreshStore()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettings.FileName);
        var garbage = new byte[8192];
        // A fixed seed gives the same bytes on each run.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        var (log, captured) = NewLog();

        using (var store = StoredSettings.Open(path, log))
        {
            Assert.Contains(captured.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Stored settings damaged", StringComparison.Ordinal));
            Assert.NotNull(store.DamagedFileKeptAt);
            Assert.StartsWith(path + ".damaged-", store.DamagedFileKeptAt);
            Assert.Equal(garbage, File.ReadAllBytes(store.DamagedFileKeptAt!));
            Assert.False(store.HasKey("playerData"));
            // After real damage a fresh store takes the old path and saving goes on, unlike the
            // open faults further down, where IsSaving is false.
            Assert.True(store.IsSaving);
            store.SetString("playerData", "fresh");
        }
        // Cleared so that the final check covers the second opening alone: the damage is reported
        // once, and the replacement opens quietly.
        captured.Clear();
        using (var store = StoredSettings.Open(path, log))
        {
            Assert.Equal("fresh", store.GetString("playerData"));
            Assert.Null(store.DamagedFileKeptAt);
        }
        Assert.Empty(captured.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATruncatedOrOverwrittenStoreIsAlsoTreatedAsDamaged(bool truncate)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettings.FileName);
        var (log, captured) = NewLog();
        // 200 values of 200 characters make at least 40,000 bytes, about ten pages of 4096, so
        // both kinds of damage hit pages in use.
        using (var store = StoredSettings.Open(path, log))
            for (int i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 200));
        // Keep the valid header but cut the pages off or spoil one: SQLite opens it, the check must catch it.
        var bytes = File.ReadAllBytes(path);
        // Halving the file removes its later pages. The other case overwrites bytes 8192 to 12287,
        // which leaves the header at the start intact.
        if (truncate) bytes = bytes[..(bytes.Length / 2)];
        else Array.Fill(bytes, (byte)'g', 2 * 4096, 4096); // a page in the middle turned to garbage
        File.WriteAllBytes(path, bytes);
        // A leftover write-ahead log could supply good copies of the spoiled pages and hide the
        // damage. Delete does nothing if the file is absent.
        File.Delete(path + "-wal");

        using var reopened = StoredSettings.Open(path, log);
        Assert.True(captured.Contains("Stored settings damaged", LogLevel.Error));
        // SQLite's check report spans lines; the log keeps one line per entry so it stays readable and greppable.
        Assert.All(captured.Lines, l => Assert.DoesNotContain('\n', l.Text));
        // File.Exists returns false for null, so this also fails if no kept copy was reported.
        Assert.True(File.Exists(reopened.DamagedFileKeptAt));
        reopened.SetString("a", "b");
        Assert.Equal("b", reopened.GetString("a"));
    }

    /// <summary>
    /// The names are matched as text by the switch and the later checks. A name without a case
    /// would leave the store healthy, and the IsSaving check would fail.
    /// </summary>
    public static TheoryData<string> OpenFaults => new() { "wal is a folder", "store is a folder", "folder is a file" };

    /// <summary>
    /// Faults that are not damage (the file cannot be opened, a journal path is taken): the store is left where it
    /// is, byte for byte, nothing is claimed to be moved, and the run goes on without saving, saying so.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpenFaults))]
    public void AStoreThatCannotBeOpenedIsLeftInPlaceAndNothingIsSaved(string fault)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "data", StoredSettings.FileName);
        var (log, captured) = NewLog();
        using (var store = StoredSettings.Open(path, log)) store.SetString("playerData", "{\"totalCoins\":777}");
        // Read after the store is closed, so that closing can no longer change the file and the
        // later comparison is fair.
        byte[] before = File.ReadAllBytes(path);
        // The first fault keeps the path and blocks its journal. The other two point path
        // elsewhere, at a folder or at a name below the store file itself, which is why the real
        // location is rebuilt as stored afterwards.
        switch (fault)
        {
            case "wal is a folder": Directory.CreateDirectory(path + "-wal"); break;
            case "store is a folder": path = Path.Combine(folder.Path, "data", "other.db"); Directory.CreateDirectory(path); break;
            case "folder is a file": path = Path.Combine(folder.Path, "data", StoredSettings.FileName, StoredSettings.FileName); break;
        }
        captured.Clear();
        string? readable = null;

        using (var store = StoredSettings.Open(path, log))
        {
            Assert.False(store.IsSaving);
            Assert.Null(store.DamagedFileKeptAt);
            Assert.False(captured.Contains("Stored settings damaged"));
            Assert.Contains(captured.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("running without saving", StringComparison.Ordinal));
            // Only in this case does path still lead to the real store, so only here can the old
            // value be read. It must be read before the next line sets a new one.
            if (fault == "wal is a folder") readable = store.GetString("playerData");
            store.SetString("playerData", "{\"totalCoins\":778}"); // kept for this run only
            Assert.Equal("{\"totalCoins\":778}", store.GetString("playerData"));
        }
        var stored = Path.Combine(folder.Path, "data", StoredSettings.FileName);
        Assert.Equal(before, File.ReadAllBytes(stored));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "data"), "*.damaged-*"));
        if (fault == "wal is a folder") Assert.Equal("{\"totalCoins\":777}", readable); // still shown, read-only
        // With the obstacle gone the store opens normally, and finding 777 instead of 778 shows
        // that the later value lived only in memory.
        if (fault == "wal is a folder") Directory.Delete(stored + "-wal");
        using var reopened = StoredSettings.Open(stored, log);
        Assert.Equal("{\"totalCoins\":777}", reopened.GetString("playerData"));
    }

    [Fact]
    public void ADamagedFileThatCannotBeMovedAsideIsNotClaimedMovedNorOverwritten()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettings.FileName);
        var garbage = new byte[4096];
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);
        // Folders stand where the kept copy would go, for every time stamp this test can run into.
        var now = DateTime.UtcNow;
        // A folder with the target's name makes the move fail, so the name pattern must match the
        // store's own, to the second and in UTC. The loop makes 33 folders, from 2 seconds before
        // now to 30 after.
        for (int s = -2; s <= 30; s++)
            Directory.CreateDirectory(path + ".damaged-" + now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        var (log, captured) = NewLog();

        using (var store = StoredSettings.Open(path, log))
        {
            Assert.False(store.IsSaving);
            Assert.Null(store.DamagedFileKeptAt);
            Assert.False(captured.Contains("kept the file as"));
            Assert.True(captured.Contains("could not be moved aside", LogLevel.Error));
            store.SetString("playerData", "x");
        }
        // Compared after a write and a Dispose, so neither may have touched the damaged file.
        Assert.Equal(garbage, File.ReadAllBytes(path));
    }

    [Fact]
    public void AKillInTheMiddleOfWritesLosesNothingSetBefore()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettings.FileName);
        var child = Path.Combine(AppContext.BaseDirectory, "Tidehop.StoreKillChild.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, so the child uses
        // the same one; without it, "dotnet" is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(path);

        int lastConfirmed = -1;
        using (var process = Process.Start(start)!)
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            // Let a few hundred writes land, then kill without warning while the child keeps writing.
            while (lastConfirmed < 300 && DateTime.UtcNow < deadline)
            {
                // The child prints the number of each write it has finished, so reading n means
                // that key0 to keyn must survive. Null means that its output ended, and the check
                // below then reports an early stop.
                var line = process.StandardOutput.ReadLine();
                if (line == null) break;
                lastConfirmed = int.Parse(line);
            }
            // The kill comes before the check because the message is built even when the check
            // passes, and ReadToEnd would wait on a child that is still running.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.True(lastConfirmed >= 300, "child stopped early: " + process.StandardError.ReadToEnd());
        }

        var (log, captured) = NewLog();
        using var store = StoredSettings.Open(path, log);
        Assert.Empty(captured.Lines);
        // The expected values follow the child's own formula, so both must change together: key3
        // holds "vvv3" and key502 holds "vv502". The changing length varies the size of the
        // writes.
        for (int i = 0; i <= lastConfirmed; i++)
            Assert.Equal(new string('v', i % 500) + i, store.GetString("key" + i));
        // The child may have gone on writing after the last line read here, so the counter can be
        // ahead of lastConfirmed but not behind it.
        Assert.True(store.GetInt("counter", -1) >= lastConfirmed);
    }

    /// <summary>What another reader (or the next start after a kill) finds in the file right now.</summary>
    internal static Dictionary<string, string> OnDisk(string path)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        // Read-only mode keeps this look from changing the store. Without pooling, disposing the
        // connection really closes the file, so no handle is left to hinder later moves or
        // deletion of the folder.
        var builder = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = path, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(builder.ToString());
        connection.Open();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM settings;";
        using var reader = read.ExecuteReader();
        while (reader.Read()) found[reader.GetString(0)] = reader.GetString(1);
        return found;
    }

    /// <summary>
    /// Writes in a batch reach the file together at the outermost commit: until then the file holds none of them
    /// (a kill loses the whole batch, never part of it), while reads in this run already see them. A batch left
    /// without its commit puts back the values it changed, on disk and in memory.
    /// </summary>
    [Fact]
    public void ABatchReachesTheFileWholeAtItsCommitAndAnUncommittedOneChangesNothing()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, StoredSettings.FileName);
        var (log, captured) = NewLog();
        using var store = StoredSettings.Open(path, log);
        store.SetString("coins", "100");
        store.SetString("gone", "x");

        using (var batch = store.BeginBatch())
        {
            store.SetString("coins", "50");
            using (var inner = store.BeginBatch())
            {
                store.SetString("items", "[2]");
                store.DeleteKey("gone");
                inner.Commit();
            }
            Assert.Equal("50", store.GetString("coins"));
            Assert.False(store.HasKey("gone"));
            // Read between the inner and the outer commit, to show that the inner one alone puts
            // nothing in the file.
            var meanwhile = OnDisk(path);
            Assert.Equal("100", meanwhile["coins"]);
            Assert.False(meanwhile.ContainsKey("items"));
            Assert.True(meanwhile.ContainsKey("gone"));
            batch.Commit();
        }
        var after = OnDisk(path);
        Assert.Equal("50", after["coins"]);
        Assert.Equal("[2]", after["items"]);
        Assert.False(after.ContainsKey("gone"));

        // No Commit is called, so leaving the block rolls back one write of each kind: "coins"
        // returns from 0 to 50, the added "new" disappears and the deleted "items" comes back.
        using (store.BeginBatch())
        {
            store.SetString("coins", "0");
            store.SetString("new", "y");
            store.DeleteKey("items");
        }
        Assert.Equal("50", store.GetString("coins"));
        Assert.False(store.HasKey("new"));
        Assert.Equal("[2]", store.GetString("items"));
        // The dictionaries are compared by content, so this covers all keys in the file, not just
        // the three touched.
        Assert.Equal(after, OnDisk(path));
        Assert.Empty(captured.Lines);
    }

    [Fact]
    public void TemporaryStoreIsDeletedOnDispose()
    {
        var (log, _) = NewLog();
        var store = StoredSettings.CreateTemporary(log);
        store.SetString("k", "v");
        // A temporary store is still a real file while it is open. After Dispose its whole folder
        // must be gone, and FilePath must still be readable to check that.
        Assert.True(File.Exists(store.FilePath));
        store.Dispose();
        Assert.False(Directory.Exists(Path.GetDirectoryName(store.FilePath)));
    }
}
