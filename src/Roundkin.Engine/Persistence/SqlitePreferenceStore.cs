using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roundkin.Engine.Persistence;

/// <summary>
/// The game's preferences in an SQLite file. Every write is its own committed, fsynced
/// statement, so a value survives the process being killed right after the call returns.
/// Disk trouble never reaches the caller: a damaged file is moved aside and replaced, and
/// changes that cannot be written are kept in memory for the rest of the session.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value NOT NULL);";

    // SQLite primary result codes that mean the file's contents cannot be read as a database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Lock gate = new();
    private readonly Action<string> reportError;
    private readonly Action<string>? reportInfo;
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);

    // Changes the disk does not have (a null value is a deletion). Without a connection
    // this is the whole store.
    private readonly Dictionary<string, PreferenceValue?> overlay = new(StringComparer.Ordinal);

    // Set when a DeleteAll did not reach the disk: the rows still there no longer count.
    private bool overlayHidesDisk;

    private SqliteConnection? connection;
    private SqliteCommand? select;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;
    private SqliteCommand? begin;
    private SqliteCommand? commit;
    private SqliteCommand? rollback;
    private bool disposed;

    private SqlitePreferenceStore(string databasePath, Action<string> reportError, Action<string>? reportInfo)
    {
        DatabasePath = databasePath;
        this.reportError = reportError;
        this.reportInfo = reportInfo;
    }

    /// <summary>Where the preferences are (or would be) saved.</summary>
    public string DatabasePath { get; }

    /// <summary>True when the file could not be opened and nothing is being saved this session.</summary>
    public bool IsMemoryOnly
    {
        get
        {
            lock (gate) return connection is null;
        }
    }

    /// <summary>
    /// Opens (or creates) <c>prefs.db</c> in <paramref name="dataDirectory"/>, creating the
    /// directory if needed. Never throws for disk problems: they are reported through
    /// <paramref name="reportError"/> and the store falls back as far as it must, down to
    /// keeping everything in memory.
    /// </summary>
    public static SqlitePreferenceStore Open(string dataDirectory, Action<string> reportError, Action<string>? reportInfo = null) =>
        Open(dataDirectory, reportError, reportInfo, TimeProvider.System);

    internal static SqlitePreferenceStore Open(
        string dataDirectory, Action<string> reportError, Action<string>? reportInfo, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(reportError);
        ArgumentNullException.ThrowIfNull(clock);

        string directory;
        try
        {
            directory = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reportError($"Cannot create data directory {dataDirectory} ({e.Message}); keeping preferences in memory only for this session.");
            return new SqlitePreferenceStore(Path.Combine(dataDirectory, FileName), reportError, reportInfo);
        }

        var store = new SqlitePreferenceStore(Path.Combine(directory, FileName), reportError, reportInfo);
        store.Connect(clock);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, PreferenceType.Int) is { } v ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, PreferenceType.Float) is { } v ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, PreferenceType.String) is { } v ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Change(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Change(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            reportError(PreferenceMessages.NullValue(key));
            return;
        }
        Change(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        if (!CheckKey(key)) return false;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return TryFind(key, out _);
        }
    }

    public void DeleteKey(string key) => Change(key, null);

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var wasClean = IsClean;
            overlay.Clear();
            if (connection is null) return;
            overlayHidesDisk = true;
            if (!wasClean)
            {
                Flush();
                return;
            }
            try
            {
                deleteAll!.ExecuteNonQuery();
                overlayHidesDisk = false;
            }
            catch (SqliteException e)
            {
                ReportSaveFailure(e);
            }
        }
    }

    /// <summary>
    /// Makes the file refuse to grow, as a full disk would; lets tests reach the write-failure
    /// path even as root, where permissions do not stop writes.
    /// </summary>
    internal void LimitGrowth(bool limited)
    {
        lock (gate)
        {
            if (connection is null) return;
            using var cmd = connection.CreateCommand();
            // SQLite raises a limit below the current size to the current size.
            cmd.CommandText = limited ? "PRAGMA max_page_count = 1;" : "PRAGMA max_page_count = 4294967294;";
            cmd.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (connection is null) return;

            if (!IsClean)
            {
                var pending = overlay.Count + (overlayHidesDisk ? 1 : 0);
                Flush();
                if (!IsClean)
                    reportError($"{pending} preference change(s) could not be saved to {DatabasePath} and are lost.");
            }

            foreach (var command in new[] { select, upsert, delete, deleteAll, begin, commit, rollback })
                command?.Dispose();
            connection.Dispose();
            connection = null;
        }
    }

    private bool IsClean => overlay.Count == 0 && !overlayHidesDisk;

    private PreferenceValue? Find(string key, PreferenceType type)
    {
        if (!CheckKey(key)) return null;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return TryFind(key, out var value) && value?.Type == type ? value : null;
        }
    }

    /// <summary>
    /// True when the key exists; <paramref name="value"/> is then its value, or null if the
    /// stored row cannot be decoded.
    /// </summary>
    private bool TryFind(string key, out PreferenceValue? value)
    {
        if (overlay.TryGetValue(key, out value)) return value is not null;
        value = null;
        if (connection is null || overlayHidesDisk) return false;

        try
        {
            select!.Parameters[0].Value = key;
            using var reader = select.ExecuteReader();
            if (!reader.Read()) return false;
            if (PreferenceValue.TryDecode(reader.GetString(0), reader.GetValue(1), out var decoded))
                value = decoded;
            else
                ReportOnce("bad:" + key, $"Preference \"{key}\" in {DatabasePath} holds a value this game cannot read; using the default.");
            return true;
        }
        catch (SqliteException e)
        {
            ReportOnce($"read:{Code(e)}",
                $"Could not read preferences from {DatabasePath} ({e.Message}); using defaults for values not set this session. Further failures of this kind are not reported.");
            return false;
        }
    }

    private void Change(string key, PreferenceValue? value)
    {
        if (!CheckKey(key)) return;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var wasClean = IsClean;
            overlay[key] = value;
            if (connection is null) return;
            if (!wasClean)
            {
                // Earlier changes are still waiting: write them all, in order, or none.
                Flush();
                return;
            }
            try
            {
                WriteRow(key, value);
                overlay.Remove(key);
            }
            catch (SqliteException e)
            {
                ReportSaveFailure(e);
            }
        }
    }

    /// <summary>Tries to write everything the disk is missing in one transaction.</summary>
    private void Flush()
    {
        try
        {
            begin!.ExecuteNonQuery();
            try
            {
                if (overlayHidesDisk) deleteAll!.ExecuteNonQuery();
                foreach (var (key, value) in overlay) WriteRow(key, value);
                commit!.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                RollBack();
                throw;
            }
        }
        catch (SqliteException e)
        {
            ReportSaveFailure(e);
            return;
        }

        var written = overlay.Count + (overlayHidesDisk ? 1 : 0);
        overlay.Clear();
        overlayHidesDisk = false;
        // A later failure is news again.
        reportedFailures.RemoveWhere(kind => kind.StartsWith("save:", StringComparison.Ordinal));
        reportInfo?.Invoke($"Saving preferences to {DatabasePath} works again; wrote the {written} change(s) kept in memory.");
    }

    private void RollBack()
    {
        try
        {
            rollback!.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite may already have rolled back on its own (it does for a full disk).
        }
    }

    private void WriteRow(string key, PreferenceValue? value)
    {
        if (value is not { } v)
        {
            delete!.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            return;
        }
        upsert!.Parameters[0].Value = key;
        upsert.Parameters[1].Value = PreferenceValue.TypeName(v.Type);
        upsert.Parameters[2].Value = v.ToStoredValue();
        upsert.ExecuteNonQuery();
    }

    private void ReportSaveFailure(SqliteException e) =>
        ReportOnce($"save:{Code(e)}",
            $"Could not save preferences to {DatabasePath} ({e.Message}); keeping changes in memory for this session. Further failures of this kind are not reported.");

    private void ReportOnce(string kind, string message)
    {
        if (reportedFailures.Add(kind)) reportError(message);
    }

    private bool CheckKey(string? key)
    {
        if (key is not null) return true;
        reportError(PreferenceMessages.NullKey);
        return false;
    }

    private static int Code(SqliteException e) => e.SqliteErrorCode & 0xFF;

    private void Connect(TimeProvider clock)
    {
        SqliteException damage;
        try
        {
            Attach(OpenDatabase(DatabasePath));
            reportInfo?.Invoke($"Preferences are saved in {DatabasePath}.");
            return;
        }
        catch (SqliteException e) when (Code(e) is SqliteCorrupt or SqliteNotADatabase)
        {
            damage = e;
        }
        catch (Exception e)
        {
            KeepInMemory(e);
            return;
        }

        if (!TryMoveAside(clock, damage, out var aside)) return;
        try
        {
            Attach(OpenDatabase(DatabasePath));
            reportError($"Preferences file {DatabasePath} is damaged ({damage.Message}); moved it aside to {aside} and started with empty preferences.");
        }
        catch (Exception e)
        {
            reportError($"Preferences file {DatabasePath} is damaged ({damage.Message}); moved it aside to {aside}, but cannot create a fresh one ({e.Message}); keeping preferences in memory only for this session.");
        }
    }

    private static SqliteConnection OpenDatabase(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without a pool, Dispose really closes the file.
            Pooling = false,
        };
        var db = new SqliteConnection(builder.ToString());
        try
        {
            db.Open();
            Execute(db, "PRAGMA journal_mode = WAL;");
            Execute(db, "PRAGMA synchronous = FULL;");
            Execute(db, CreateTable);
            // A damaged file opens fine and fails only when its pages are read, so read them now.
            var check = Execute(db, "PRAGMA quick_check;");
            if (!"ok".Equals(check))
                throw new SqliteException($"SQLite Error 11: 'database disk image is malformed' ({check}).", SqliteCorrupt);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static object? Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void Attach(SqliteConnection db)
    {
        connection = db;
        select = Prepare("SELECT type, value FROM prefs WHERE key = $key;", "$key");
        upsert = Prepare(
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;",
            "$key", "$type", "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
        deleteAll = Prepare("DELETE FROM prefs;");
        begin = Prepare("BEGIN IMMEDIATE;");
        commit = Prepare("COMMIT;");
        rollback = Prepare("ROLLBACK;");
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        // No declared type: each value binds as its own storage class (integer, real or text).
        foreach (var name in parameters) cmd.Parameters.Add(new SqliteParameter(name, null));
        cmd.Prepare();
        return cmd;
    }

    /// <summary>
    /// The file exists but cannot be written: read what it holds so the saved values are
    /// still there this session, and keep every change in memory.
    /// </summary>
    private void KeepInMemory(Exception openError)
    {
        if (!File.Exists(DatabasePath))
        {
            reportError($"Cannot create preferences file {DatabasePath} ({openError.Message}); keeping preferences in memory only for this session.");
            return;
        }
        try
        {
            var count = LoadSnapshot();
            reportError($"Cannot open preferences file {DatabasePath} for writing ({openError.Message}); read {count} saved value(s) from it and keeping changes in memory only for this session.");
        }
        catch (Exception e)
        {
            reportError($"Cannot open preferences file {DatabasePath} ({openError.Message}; reading it failed too: {e.Message}); keeping preferences in memory only for this session.");
        }
    }

    private int LoadSnapshot()
    {
        SqliteConnection db;
        try
        {
            db = OpenReadOnly(DatabasePath, immutable: false);
        }
        catch (SqliteException)
        {
            // A WAL database needs a writable -shm file even to be read; as immutable it does
            // not (but then changes still in the -wal are not seen).
            db = OpenReadOnly(DatabasePath, immutable: true);
        }

        using (db)
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT key, type, value FROM prefs;";
            using var reader = cmd.ExecuteReader();
            var count = 0;
            while (reader.Read())
            {
                if (!PreferenceValue.TryDecode(reader.GetString(1), reader.GetValue(2), out var value)) continue;
                overlay[reader.GetString(0)] = value;
                count++;
            }
            return count;
        }
    }

    private static SqliteConnection OpenReadOnly(string path, bool immutable)
    {
        var source = immutable
            ? "file:" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)) + "?immutable=1"
            : path;
        var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        var db = new SqliteConnection(builder.ToString());
        try
        {
            db.Open();
            Execute(db, "SELECT count(*) FROM prefs;");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private bool TryMoveAside(TimeProvider clock, SqliteException damage, out string aside)
    {
        aside = FreeAsideName(clock);
        try
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, aside + suffix, overwrite: false);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reportError($"Preferences file {DatabasePath} is damaged ({damage.Message}) and could not be moved aside to {aside} ({e.Message}); leaving the files as they are and keeping preferences in memory only for this session.");
            return false;
        }
    }

    private string FreeAsideName(TimeProvider clock)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var first = $"{DatabasePath}.damaged-{stamp}";
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? first : $"{first}-{n}";
            if (!Path.Exists(candidate) && !Path.Exists(candidate + "-wal") && !Path.Exists(candidate + "-shm"))
                return candidate;
        }
    }
}
