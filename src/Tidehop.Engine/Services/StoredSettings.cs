using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tidehop.Engine.Services;

/// <summary>
/// The durable string key-value store of the player's records, one SQLite file in the user's data folder.
/// Every set is its own committed transaction with the journal synced (WAL, synchronous=FULL), so a value is on
/// disk when the call returns and a process killed at any instant loses nothing set before. Changes that belong
/// together (coins paid and the item owned) go in one batch (<see cref="BeginBatch"/>): they reach the file in one
/// transaction, so a kill leaves all of them or none. A file that SQLite
/// reports as corrupt or not a database is moved aside (kept under a ".damaged-" name), logged as an error, and a
/// fresh store is used. Any other fault (the file or its folder cannot be opened, an I/O error, a journal path
/// taken by a folder) leaves the file untouched: the cause is logged and the run goes on without saving
/// (<see cref="IsSaving"/> is false); a file this process may only read is found out at open and said once the
/// same way. Reads come from an in-memory copy. Main thread only.
/// </summary>
public sealed class StoredSettings : IDisposable
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "settings.db";

    private readonly Log log;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string? temporaryDirectory;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;

    // The open batch: its nesting depth, the writes it gathered (a null value deletes) and the values they
    // replaced (null: there was none), so a batch left without its commit can put them back.
    private int batchDepth;
    private bool batchDoomed;
    private readonly Dictionary<string, string?> batchWrites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> batchReplaced = new(StringComparer.Ordinal);

    private StoredSettings(string filePath, Log log, string? temporaryDirectory)
    {
        FilePath = Path.GetFullPath(filePath);
        this.log = log;
        this.temporaryDirectory = temporaryDirectory;
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RunWithoutSaving(e.Message);
            return;
        }
        OpenOrRecover();
    }

    /// <summary>Whether values set are written to the file; false when the store could not be opened for writing,
    /// in which case values last for this run only.</summary>
    public bool IsSaving => upsert != null;

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged store was moved to when this one was opened, or null.</summary>
    public string? DamagedFileKeptAt { get; private set; }

    /// <summary>Opens (or creates) the store file at <paramref name="filePath"/>.</summary>
    public static StoredSettings Open(string filePath, Log log) => new(filePath, log, null);

    /// <summary>Opens the store in <paramref name="dataDirectory"/> if given, else in the user's data folder for
    /// <paramref name="appName"/> (see <see cref="DefaultDataDirectory"/>).</summary>
    public static StoredSettings OpenInDataDirectory(string? dataDirectory, string appName, Log log)
    {
        var folder = string.IsNullOrWhiteSpace(dataDirectory) ? DefaultDataDirectory(appName) : dataDirectory;
        return Open(Path.Combine(folder, FileName), log);
    }

    /// <summary>The user's per-app data folder: ~/.local/share/&lt;app&gt; on Linux (or $XDG_DATA_HOME), Application
    /// Support on macOS, %LOCALAPPDATA% on Windows.</summary>
    public static string DefaultDataDirectory(string appName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, appName);
    }

    /// <summary>A store in a new temporary folder, deleted with the folder on <see cref="Dispose"/>; for the
    /// headless host and tests.</summary>
    public static StoredSettings CreateTemporary(Log log)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidehop-store-" + Guid.NewGuid().ToString("N"));
        return new StoredSettings(Path.Combine(folder, FileName), log, folder);
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it is on disk when this returns. A write
    /// that fails is logged as an error and the value is kept for this run only.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (batchDepth > 0)
        {
            Remember(key);
            values[key] = value;
            batchWrites[key] = value;
            return;
        }
        values[key] = value;
        if (upsert == null) return;
        try
        {
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$value"].Value = value;
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            log.Error($"Stored settings: could not store '{key}': {e.Message}");
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value, durably.</summary>
    public void DeleteKey(string key)
    {
        if (batchDepth > 0)
        {
            if (!values.ContainsKey(key)) return;
            Remember(key);
            values.Remove(key);
            batchWrites[key] = null;
            return;
        }
        if (!values.Remove(key) || delete == null) return;
        try
        {
            delete.Parameters["$key"].Value = key;
            delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            log.Error($"Stored settings: could not delete '{key}': {e.Message}");
        }
    }

    /// <summary>Nothing to do: every set is already on disk. Kept for callers that ask for a flush.</summary>
    public void Save() { }

    /// <summary>
    /// Starts a batch: every <see cref="SetString"/> (and <see cref="SetInt"/>, <see cref="SetFloat"/>,
    /// <see cref="DeleteKey"/>) until <see cref="StoredSettingsBatch.Commit"/> is gathered and written to the file
    /// in one SQLite transaction, so a process killed at any instant leaves all of them on disk or none. Reads in
    /// this run see the batch's values at once. Keys and values are stored exactly as single sets store them.
    /// <code>
    /// using (var batch = settings.BeginBatch())
    /// {
    ///     settings.SetString("playerData", profileJson);    // or profile.Save(), which sets its record
    ///     settings.SetString("playerEquipData", equipJson);
    ///     batch.Commit();                                    // both reach the file here, together
    /// }
    /// </code>
    /// A batch disposed without its commit puts back the values it changed (on disk nothing changed). Batches
    /// nest: an inner batch joins the outer one, and everything is written at the outermost commit; an inner batch
    /// left without its commit discards the whole outer batch. A write that fails at the commit is logged as one
    /// error and the values are kept for this run only, as with a single set. Main thread only.
    /// </summary>
    public StoredSettingsBatch BeginBatch()
    {
        if (batchDepth == 0) batchDoomed = false;
        batchDepth++;
        return new StoredSettingsBatch(this, batchDepth);
    }

    /// <summary>Whether a batch is open (sets are being gathered, not yet written).</summary>
    public bool InBatch => batchDepth > 0;

    /// <summary>
    /// Copies everything in the write-ahead log into the store file itself and empties the log, so the coins just
    /// stored no longer depend on a second file (SQLite ignores a log it cannot use: a damaged or lost one would
    /// silently take back what lived only in it). A few milliseconds; for moments that matter, such as a race's end
    /// or a purchase, not for every set. A failure is logged; the values stay safe in the log.
    /// </summary>
    public void Checkpoint()
    {
        if (connection == null || upsert == null) return;
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            using var reader = command.ExecuteReader();
            // One row: busy flag, log frames, frames copied; a busy checkpoint leaves the values in the log.
            if (reader.Read() && reader.GetInt32(0) != 0) log.Warning("Stored settings: the write-ahead log could not be copied into the store yet (busy)");
        }
        catch (SqliteException e)
        {
            log.Error($"Stored settings: could not copy the write-ahead log into '{FilePath}': {e.Message}");
        }
    }

    // The value a key had before the open batch first touched it.
    private void Remember(string key)
    {
        if (!batchReplaced.ContainsKey(key))
            batchReplaced[key] = values.TryGetValue(key, out var old) ? old : null;
    }

    internal void EndBatch(int depth, bool committed)
    {
        if (depth != batchDepth) throw new InvalidOperationException("Stored settings batches must end in the reverse order they began (dispose the inner batch first).");
        if (!committed) batchDoomed = true;
        batchDepth--;
        if (batchDepth > 0) return;
        if (batchDoomed)
        {
            foreach (var (key, old) in batchReplaced)
                if (old == null) values.Remove(key); else values[key] = old;
        }
        else WriteBatch();
        batchWrites.Clear();
        batchReplaced.Clear();
    }

    private void WriteBatch()
    {
        if (batchWrites.Count == 0 || connection == null || upsert == null || delete == null) return;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection.BeginTransaction();
            upsert.Transaction = transaction;
            delete.Transaction = transaction;
            foreach (var (key, value) in batchWrites)
            {
                var command = value == null ? delete : upsert;
                command.Parameters["$key"].Value = key;
                if (value != null) command.Parameters["$value"].Value = value;
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            try { transaction?.Rollback(); } catch (SqliteException) { }
            log.Error($"Stored settings: could not store {batchWrites.Count} values together ('{string.Join("', '", batchWrites.Keys)}'): {e.Message}");
        }
        finally
        {
            upsert.Transaction = null;
            delete.Transaction = null;
            transaction?.Dispose();
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void Dispose()
    {
        CloseConnection();
        if (temporaryDirectory != null)
        {
            try { Directory.Delete(temporaryDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void OpenOrRecover()
    {
        try
        {
            Connect();
            return;
        }
        catch (Exception e) when (IsDamage(e))
        {
            CloseConnection();
            if (!TryMoveAside(out var keptAt, out var moveError))
            {
                RunWithoutSaving("it is damaged (" + e.Message + ") and could not be moved aside: " + moveError);
                return;
            }
            DamagedFileKeptAt = keptAt;
            log.Error(keptAt != null
                ? $"Stored settings damaged ({e.Message}); kept the file as '{keptAt}' and started a fresh store"
                : $"Stored settings damaged ({e.Message}); started a fresh store");
        }
        catch (SqliteException e)
        {
            RunWithoutSaving(e.Message);
            return;
        }
        catch (ReadOnlyStoreException e)
        {
            RunWithoutSaving(e.Message);
            return;
        }
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or ReadOnlyStoreException)
        {
            RunWithoutSaving(e.Message);
        }
    }

    // Only a file SQLite itself calls damaged is moved aside. "Unable to open", I/O and permission errors say
    // nothing about the file's contents: moving a healthy store away would hide the player's data on the next start.
    private static bool IsDamage(Exception e) =>
        e is DamagedStoreException ||
        e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Goes on with values that last for this run only, leaving whatever is on disk as it is. What can still be
    /// read (a read-only open) is shown, so the player sees their numbers even though this run's changes are lost.
    /// </summary>
    private void RunWithoutSaving(string cause)
    {
        CloseConnection();
        values.Clear();
        bool read = TryReadOnly();
        log.Error($"Stored settings: could not open '{FilePath}' ({cause}); running without saving: changes last for this run only" +
                  (read ? $" ({values.Count} stored values read)" : ""));
    }

    // A plain read-only open first; when that fails too (a journal path taken by a folder), the main file alone,
    // without journal or locks. Nothing is written either way.
    private bool TryReadOnly()
    {
        if (!File.Exists(FilePath)) return false;
        return TryReadFrom(FilePath) || TryReadFrom(new Uri(FilePath).AbsoluteUri + "?immutable=1");
    }

    private bool TryReadFrom(string dataSource)
    {
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = dataSource, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var readOnly = new SqliteConnection(builder.ToString());
            readOnly.Open();
            ReadAll(readOnly);
            return true;
        }
        catch (SqliteException)
        {
            values.Clear();
            return false;
        }
    }

    private void ReadAll(SqliteConnection source)
    {
        using var read = source.CreateCommand();
        read.CommandText = "SELECT key, value FROM settings;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
            values[reader.GetString(0)] = reader.GetString(1);
        }
    }

    private static string OneLine(string? text) =>
        string.Join("; ", (text ?? "no answer").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private void Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        // SQLite opens a file it may not write read-only without a word; every write would then fail on its own.
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            throw new ReadOnlyStoreException();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        // After each checkpoint the write-ahead log is cut back to this size instead of keeping its peak size.
        Execute("PRAGMA journal_size_limit=262144;");
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (!string.Equals(result, "ok", StringComparison.Ordinal))
                throw new DamagedStoreException("integrity check: " + OneLine(result)); // the report spans lines
        }
        Execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);");

        values.Clear();
        ReadAll(connection);

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings (key, value) VALUES ($key, $value) " +
                             "ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key;";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void CloseConnection()
    {
        upsert?.Dispose();
        delete?.Dispose();
        upsert = null;
        delete = null;
        connection?.Dispose();
        connection = null;
    }

    // The damaged file and its journal files are renamed, never deleted, so the player's data can still be rescued.
    // True only when the store file itself was moved (or there was none to move).
    private bool TryMoveAside(out string? keptAt, out string? error)
    {
        keptAt = null;
        error = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = FilePath + ".damaged-" + stamp + "-" + n;
        try
        {
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, target);
                keptAt = target;
            }
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return keptAt != null;
        }
    }

    private sealed class ReadOnlyStoreException : Exception
    {
        public ReadOnlyStoreException() : base("the file is read-only") { }
    }

    private sealed class DamagedStoreException : Exception
    {
        public DamagedStoreException(string message) : base(message) { }
    }
}
