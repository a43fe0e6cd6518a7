using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tidehop.Engine.Services;

/// <summary>
/// The durable string key-value store of the player's records, one SQLite file in the user's data folder.
/// Every set is its own committed transaction with the journal synced (WAL, synchronous=FULL), so a value is on
/// disk when the call returns and a process killed at any instant loses nothing set before; sets made inside a
/// <see cref="Batch"/> are committed together when it ends. A file that SQLite
/// reports as corrupt or not a database is moved aside (kept under a ".damaged-" name), logged as an error, and a
/// fresh store is used. Any other fault (the file or its folder cannot be opened, an I/O error, a journal path
/// taken by a folder) leaves the file untouched: the cause is logged and the run goes on without saving
/// (<see cref="IsSaving"/> is false). Reads come from an in-memory copy. Main thread only.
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
    private int batchDepth;
    private bool inTransaction;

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

    /// <summary>
    /// Groups the sets and deletes made until the returned batch is disposed into one transaction: after a kill at
    /// any instant either all of them are on disk or none. Reads see each value at once, as outside a batch. Batches
    /// nest; only the outermost one commits. A commit that fails is logged and the values last for this run only.
    /// </summary>
    public StoreBatch Batch()
    {
        if (batchDepth++ == 0 && upsert != null)
        {
            try
            {
                Execute("BEGIN IMMEDIATE;");
                inTransaction = true;
            }
            catch (SqliteException e)
            {
                log.Error($"Stored settings: could not begin a batch: {e.Message}");
            }
        }
        return new StoreBatch(this);
    }

    /// <summary>Whether a <see cref="Batch"/> is open.</summary>
    public bool InBatch => batchDepth > 0;

    private void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0 || !inTransaction) return;
        inTransaction = false;
        try
        {
            Execute("COMMIT;");
        }
        catch (SqliteException e)
        {
            log.Error($"Stored settings: could not commit a batch: {e.Message}");
            try { Execute("ROLLBACK;"); }
            catch (SqliteException) { }
        }
    }

    /// <summary>An open <see cref="Batch"/>; disposing it commits (the outermost one).</summary>
    public sealed class StoreBatch : IDisposable
    {
        private StoredSettings? owner;

        internal StoreBatch(StoredSettings owner) => this.owner = owner;

        /// <summary>Ends the batch; a second call does nothing.</summary>
        public void Dispose()
        {
            owner?.EndBatch();
            owner = null;
        }
    }

    /// <summary>Nothing to do: every set is already on disk. Kept for callers that ask for a flush.</summary>
    public void Save() { }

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
        if (inTransaction)
        {
            batchDepth = 1;
            EndBatch();
        }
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
        try
        {
            Connect();
        }
        catch (SqliteException e)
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

    private sealed class DamagedStoreException : Exception
    {
        public DamagedStoreException(string message) : base(message) { }
    }
}
