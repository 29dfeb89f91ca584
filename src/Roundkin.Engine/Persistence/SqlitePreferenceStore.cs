using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roundkin.Engine.Persistence;

/// <summary>
/// The game's preferences in an SQLite file. The values live in memory, where every read finds
/// them at once; every change is handed to a writer thread that commits it in its own fsynced
/// transaction within a few milliseconds, so a frame never waits for the disk.
/// <see cref="WaitUntilWritten"/> says when a change has reached the disk, after which it
/// survives the process being killed.
/// <para>
/// Disk trouble never reaches the caller. The file is checked read-only before anything writes
/// to it; a damaged or foreign file is moved aside whole with its journal files and the newest
/// good daily backup is restored, or a new save starts. Changes that cannot be written (a full
/// disk, a read-only file) stay in memory, are retried, and are written once the disk allows.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, ISaveStatus, IDisposable
{
    public const string FileName = "prefs.db";

    // The journal stays small: checkpointed every 16 pages and cut back to 64 KB after.
    private const int JournalSizeLimit = 64 * 1024;
    private const int AutoCheckpointPages = 16;
    private const int SqliteFull = 13;

    private readonly object gate = new();
    private readonly object io = new();
    private readonly Action<string> reportError;
    private readonly Action<string>? reportInfo;
    private readonly TimeProvider clock;
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);

    // What the game sees: every value of the save.
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    // Changes the disk does not have yet, after a deletion of everything when pendingDeleteAll.
    private Dictionary<string, PreferenceValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private long requested;
    private long written;
    private long attempted;
    private bool lastAttemptFailed;

    // The file has passed its check (or there was none): only then may it be opened for writing.
    private bool checkedOk;
    // Nothing may be written this session (the damaged file could not be moved aside).
    private bool blocked;

    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;
    private SqliteCommand? deleteAll;

    private Thread? writer;
    private bool stopping;
    private bool disposed;

    private volatile bool failing;
    private volatile string? movedAsidePath;
    private DateOnly? restoredFrom;

    private SqlitePreferenceStore(string databasePath, Action<string> reportError, Action<string>? reportInfo, TimeProvider clock)
    {
        DatabasePath = databasePath;
        this.reportError = reportError;
        this.reportInfo = reportInfo;
        this.clock = clock;
    }

    /// <summary>Where the preferences are (or would be) saved.</summary>
    public string DatabasePath { get; }

    /// <summary>How long the writer waits before trying a failed write again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>True while no file is open for writing; changes are then kept in memory.</summary>
    public bool IsMemoryOnly
    {
        get
        {
            lock (io) return connection is null;
        }
    }

    public bool IsFailing => failing;

    public string? MovedAsidePath => movedAsidePath;

    public DateOnly? RestoredFrom
    {
        get
        {
            lock (gate) return restoredFrom;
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
            var lost = new SqlitePreferenceStore(Path.Combine(dataDirectory, FileName), reportError, reportInfo, clock) { blocked = true, failing = true };
            reportError($"Cannot create data directory {dataDirectory} ({e.Message}); keeping preferences in memory only for this session.");
            return lost;
        }

        var store = new SqlitePreferenceStore(Path.Combine(directory, FileName), reportError, reportInfo, clock);
        lock (store.io)
        {
            // Only a save that was there and passed its check is worth a copy.
            var good = store.CheckAtOpen();
            if (store.EnsureConnection() && good) store.TakeBackup();
        }
        store.StartWriter();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, PreferenceType.Int) is { } v ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, PreferenceType.Float) is { } v && float.IsFinite(v.Float) ? v.Float : defaultValue;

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
            return values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key) => Change(key, null);

    public void DeleteAll()
    {
        lock (gate)
        {
            if (RefusedAfterClose("DeleteAll")) return;
            values.Clear();
            pending.Clear();
            pendingDeleteAll = true;
            requested++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until every change made before the call is on the disk (true), or the attempt to
    /// write them failed (false; they stay in memory and are tried again), or the time is up.
    /// With <paramref name="throughFailures"/>, failed attempts do not end the wait: it lasts
    /// until the writer's retries get the changes onto the disk or the time is up.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan? timeout = null, bool throughFailures = false)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        lock (gate)
        {
            var target = requested;
            Monitor.PulseAll(gate);
            while (true)
            {
                if (written >= target) return true;
                if (attempted >= target && lastAttemptFailed && !throughFailures) return false;
                if (writer is null)
                {
                    // No writer (disposed, or never started): write here.
                    Monitor.Exit(gate);
                    try
                    {
                        lock (io) WriteOnce();
                    }
                    finally
                    {
                        Monitor.Enter(gate);
                    }
                    return written >= target;
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
    }

    /// <summary>Tries at once to write whatever the disk is missing, on the calling thread; true when nothing is left.</summary>
    public bool TryWriteNow()
    {
        lock (io) return WriteOnce();
    }

    /// <summary>
    /// Makes the file refuse to grow, as a full disk would; lets tests reach the write-failure
    /// path even as root, where permissions do not stop writes.
    /// </summary>
    internal void LimitGrowth(bool limited)
    {
        lock (io)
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
        Thread? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            stopping = true;
            running = writer;
            Monitor.PulseAll(gate);
        }
        // A disk that hangs (a network folder gone away) must not keep the game from ending.
        if (running is not null && !running.Join(CloseTimeout))
        {
            reportError($"Writing preferences to {DatabasePath} did not finish within {CloseTimeout.TotalSeconds:0} s; the game ends without waiting for it.");
            return;
        }
        lock (gate) writer = null;

        lock (io)
        {
            if (!WriteOnce())
            {
                int left;
                lock (gate) left = pending.Count + (pendingDeleteAll ? 1 : 0);
                reportError($"{left} preference change(s) could not be saved to {DatabasePath} and are lost.");
            }
            Checkpoint();
            CloseConnection();
        }
    }

    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(15);

    // ---- reading and changing ----

    private PreferenceValue? Find(string key, PreferenceType type)
    {
        if (!CheckKey(key)) return null;
        lock (gate)
        {
            return values.TryGetValue(key, out var value) && value.Type == type ? value : null;
        }
    }

    private void Change(string key, PreferenceValue? value)
    {
        if (!CheckKey(key)) return;
        lock (gate)
        {
            if (RefusedAfterClose(key)) return;
            if (value is { } v) values[key] = v;
            else values.Remove(key);
            pending[key] = value;
            requested++;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// A change after the store was closed (a component still running at exit) is reported and
    /// dropped; reads still find the values. Holds gate.
    /// </summary>
    private bool RefusedAfterClose(string what)
    {
        if (!disposed) return false;
        if (reportedFailures.Add("closed"))
            reportError($"Ignored a preference change ({what}) made after the preferences were closed; it is not saved.");
        return true;
    }

    private bool CheckKey(string? key)
    {
        if (key is not null) return true;
        reportError(PreferenceMessages.NullKey);
        return false;
    }

    // ---- the writer ----

    private void StartWriter()
    {
        var thread = new Thread(WriterLoop) { IsBackground = true, Name = "Preference writer" };
        lock (gate) writer = thread;
        thread.Start();
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (!stopping && (written >= requested || (failing && attempted >= requested)))
                {
                    if (failing) Monitor.Wait(gate, RetryInterval);
                    else Monitor.Wait(gate);
                    // A failed write is tried again after the interval even with nothing new.
                    if (failing) break;
                }
                if (stopping) return;
            }
            lock (io) WriteOnce();
        }
    }

    /// <summary>One attempt to write every pending change in one transaction; true when none is left. Holds io.</summary>
    private bool WriteOnce()
    {
        Dictionary<string, PreferenceValue?> changes;
        bool clearFirst;
        long generation;
        lock (gate)
        {
            if (pending.Count == 0 && !pendingDeleteAll && checkedOk && connection is not null)
            {
                written = requested;
                return true;
            }
        }
        if (!EnsureConnection())
        {
            lock (gate)
            {
                attempted = requested;
                lastAttemptFailed = true;
                Monitor.PulseAll(gate);
                return pending.Count == 0 && !pendingDeleteAll;
            }
        }
        lock (gate)
        {
            changes = pending;
            clearFirst = pendingDeleteAll;
            generation = requested;
            pending = new Dictionary<string, PreferenceValue?>(StringComparer.Ordinal);
            pendingDeleteAll = false;
        }

        try
        {
            using var transaction = connection!.BeginTransaction();
            upsert!.Transaction = delete!.Transaction = deleteAll!.Transaction = transaction;
            try
            {
                if (clearFirst) deleteAll.ExecuteNonQuery();
                foreach (var (key, value) in changes) WriteRow(key, value);
                transaction.Commit();
            }
            catch (SqliteException)
            {
                RollBack(transaction);
                throw;
            }
        }
        catch (SqliteException e)
        {
            // Reported before the waiters hear of it, so whoever waited sees the report.
            SetFailing($"save:{SaveFileCheck.Code(e)}",
                $"Could not save preferences to {DatabasePath} ({e.Message}); keeping changes in memory and trying again. Further failures of this kind are not reported.");
            // A file that turned read-only (or vanished) is opened afresh at the next attempt: a
            // connection SQLite opened read-only stays read-only. A full disk keeps its connection.
            if (SaveFileCheck.Code(e) != SqliteFull) CloseConnection();
            lock (gate)
            {
                // Put them back under anything newer; a newer deletion of everything supersedes them.
                if (!pendingDeleteAll)
                {
                    foreach (var (key, value) in changes) pending.TryAdd(key, value);
                    pendingDeleteAll = clearFirst;
                }
                attempted = generation;
                lastAttemptFailed = true;
                Monitor.PulseAll(gate);
            }
            return false;
        }

        if (failing)
        {
            failing = false;
            lock (gate) reportedFailures.RemoveWhere(kind => !kind.StartsWith("damaged", StringComparison.Ordinal));
            reportInfo?.Invoke($"Saving preferences to {DatabasePath} works again; wrote the {changes.Count + (clearFirst ? 1 : 0)} change(s) kept in memory.");
        }
        lock (gate)
        {
            written = Math.Max(written, generation);
            attempted = generation;
            lastAttemptFailed = false;
            Monitor.PulseAll(gate);
            return pending.Count == 0 && !pendingDeleteAll;
        }
    }

    private static void RollBack(SqliteTransaction transaction)
    {
        try
        {
            transaction.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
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

    private void SetFailing(string kind, string message)
    {
        failing = true;
        bool first;
        lock (gate) first = reportedFailures.Add(kind);
        if (first) reportError(message);
    }

    // ---- the file ----

    /// <summary>Looks at the file before anything writes to it; true when it was there and good. Holds io.</summary>
    private bool CheckAtOpen()
    {
        var report = SaveFileCheck.Check(DatabasePath);
        switch (report.State)
        {
            case SaveFileState.Missing:
                checkedOk = true;
                break;
            case SaveFileState.Good:
                Load(report);
                checkedOk = true;
                break;
            case SaveFileState.Damaged:
                HandleDamage(report.Reason);
                break;
            default:
                // Read as it stands, if it can be, but not written until it passes the check.
                Load(report);
                SetFailing("read", report.Values.Count > 0
                    ? $"Cannot open preferences file {DatabasePath} for writing ({report.Reason}); read {report.Values.Count} saved value(s) from it, keeping changes in memory and trying again."
                    : $"Cannot read preferences file {DatabasePath} ({report.Reason}); starting from defaults, leaving the file untouched and trying again later.");
                break;
        }
        return report.State == SaveFileState.Good;
    }

    private void Load(SaveFileReport report)
    {
        lock (gate)
        {
            // Values changed this session win over the file's.
            foreach (var (key, value) in report.Values)
                if (!pendingDeleteAll && !pending.ContainsKey(key)) values[key] = value;
        }
        if (report.UnreadableRows > 0)
            reportError($"{report.UnreadableRows} preference(s) in {DatabasePath} hold values this game cannot read; using their defaults.");
    }

    private void HandleDamage(string reason)
    {
        if (!TryMoveAside(out var aside, out var moveError))
        {
            blocked = true;
            SetFailing("damaged",
                $"Preferences file {DatabasePath} is damaged or not this game's ({reason}) and could not be moved aside to {aside} ({moveError}); leaving the files as they are and keeping preferences in memory only for this session.");
            return;
        }
        movedAsidePath = aside;
        var restored = "started with empty preferences";
        if (SaveBackups.NewestGood(DatabasePath) is { } backup)
        {
            try
            {
                SaveBackups.CopyDatabase(backup.Path, DatabasePath);
                Load(backup.Report);
                lock (gate) restoredFrom = backup.Day;
                restored = $"restored the backup of {backup.Day:yyyy-MM-dd} ({backup.Path})";
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                restored = $"could not restore the backup {backup.Path} ({e.Message}), so started with empty preferences";
            }
        }
        checkedOk = true;
        reportError($"Preferences file {DatabasePath} is damaged or not this game's ({reason}); moved it aside to {aside} and {restored}.");
    }

    /// <summary>True when the file can be written now. Holds io.</summary>
    private bool EnsureConnection()
    {
        if (connection is not null) return true;
        if (blocked) return false;
        if (!checkedOk)
        {
            // The file could not be read at open; nothing may write to it until it has been.
            var report = SaveFileCheck.Check(DatabasePath);
            if (report.State == SaveFileState.Damaged) HandleDamage(report.Reason);
            else if (report.State == SaveFileState.Good) Load(report);
            else if (report.State == SaveFileState.Unreadable) return false;
            if (blocked) return false;
            checkedOk = true;
        }
        try
        {
            Attach(OpenDatabase(DatabasePath));
            reportInfo?.Invoke($"Preferences are saved in {DatabasePath}.");
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            SetFailing("open",
                $"Cannot open preferences file {DatabasePath} for writing ({e.Message}); keeping changes in memory and trying again. Further failures of this kind are not reported.");
            return false;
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
            SaveFileCheck.Scalar(db, "PRAGMA journal_mode = WAL;");
            SaveFileCheck.Scalar(db, "PRAGMA synchronous = FULL;");
            SaveFileCheck.Scalar(db, $"PRAGMA journal_size_limit = {JournalSizeLimit};");
            SaveFileCheck.Scalar(db, $"PRAGMA wal_autocheckpoint = {AutoCheckpointPages};");
            SaveFileCheck.Scalar(db, SaveFileCheck.CreateTable);
            // A journal left large by an earlier version or a crash is folded in and cut back now.
            SaveFileCheck.Scalar(db, "PRAGMA wal_checkpoint(TRUNCATE);");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private void Attach(SqliteConnection db)
    {
        connection = db;
        upsert = Prepare(
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;",
            "$key", "$type", "$value");
        delete = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
        deleteAll = Prepare("DELETE FROM prefs;");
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

    private void Checkpoint()
    {
        if (connection is null) return;
        try
        {
            SaveFileCheck.Scalar(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException e)
        {
            reportError($"Could not fold the journal of {DatabasePath} into the file ({e.Message}); it is kept and folded in at the next start.");
        }
    }

    private void CloseConnection()
    {
        foreach (var command in new[] { upsert, delete, deleteAll }) command?.Dispose();
        upsert = delete = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }

    private void TakeBackup()
    {
        try
        {
            var today = DateOnly.FromDateTime(clock.GetLocalNow().DateTime);
            if (SaveBackups.TakeIfDue(DatabasePath, today) is { } taken) reportInfo?.Invoke($"Backed up the save to {taken}.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            reportError($"Could not back up {DatabasePath} ({e.Message}); the save itself is unaffected.");
        }
    }

    private bool TryMoveAside(out string aside, out string error)
    {
        aside = FreeAsideName();
        error = "";
        try
        {
            foreach (var suffix in SaveFileCheck.CompanionSuffixes.Prepend(""))
            {
                var from = DatabasePath + suffix;
                if (Directory.Exists(from)) Directory.Move(from, aside + suffix);
                else if (File.Exists(from) || new FileInfo(from).LinkTarget is not null) File.Move(from, aside + suffix, overwrite: false);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private string FreeAsideName()
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var first = $"{DatabasePath}.damaged-{stamp}";
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? first : $"{first}-{n}";
            if (!Path.Exists(candidate) && SaveFileCheck.CompanionSuffixes.All(s => !Path.Exists(candidate + s)))
                return candidate;
        }
    }
}
