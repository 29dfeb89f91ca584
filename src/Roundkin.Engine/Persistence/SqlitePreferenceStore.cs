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
/// good daily backup is restored, or a new save starts. The day's backup of a good file is taken
/// by the writer before anything is written, so opening does not wait for the copy. Changes that cannot be written (a full
/// disk, a read-only file) stay in memory, are retried, and are written once the disk allows.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IWriteBehindStore, ISaveStatus, IDisposable
{
    public const string FileName = "prefs.db";

    // The journal stays small: checkpointed every 16 pages and cut back to 64 KB after.
    private const int JournalSizeLimit = 64 * 1024;
    private const int AutoCheckpointPages = 16;
    private const int SqliteFull = 13;
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(15);

    private readonly object _gate = new();
    private readonly object _io = new();
    private readonly Action<string> _reportError;
    private readonly Action<string>? _reportInfo;
    private bool _announced;
    private readonly TimeProvider _clock;
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);

    // What the game sees: every value of the save.
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    // Changes the disk does not have yet, after a deletion of everything when pendingDeleteAll.
    private Dictionary<string, PreferenceValue?> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private long _requested;
    private long _written;
    private long _attempted;
    private bool _lastAttemptFailed;

    // The file has passed its check (or there was none): only then may it be opened for writing.
    private bool _checkedOk;
    // Nothing may be written this session (the damaged file could not be moved aside).
    private bool _blocked;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;

    private Thread? _writer;
    private bool _stopping;
    private bool _disposed;

    private volatile bool _failing;
    private volatile string? _movedAsidePath;
    private DateOnly? _restoredFrom;
    // The day of the open whose backup is still to be taken, before the first write. Held by io.
    private DateOnly? _backupDue;

    private SqlitePreferenceStore(string databasePath, Action<string> reportError, Action<string>? reportInfo, TimeProvider clock)
    {
        DatabasePath = databasePath;
        _reportError = reportError;
        _reportInfo = reportInfo;
        _clock = clock;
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
            lock (_io) return _connection is null;
        }
    }

    public bool IsFailing => _failing;

    public string? MovedAsidePath => _movedAsidePath;

    public DateOnly? RestoredFrom
    {
        get
        {
            lock (_gate) return _restoredFrom;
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
            var lost = new SqlitePreferenceStore(Path.Combine(dataDirectory, FileName), reportError, reportInfo, clock) { _blocked = true, _failing = true };
            reportError($"Cannot create data directory {dataDirectory} ({e.Message}); keeping preferences in memory only for this session.");
            return lost;
        }

        var store = new SqlitePreferenceStore(Path.Combine(directory, FileName), reportError, reportInfo, clock);
        lock (store._io)
        {
            // Only a save that was there and passed its check is worth a copy: the writer takes
            // it, as it was at the open, before it writes anything.
            var good = store.CheckAtOpen();
            if (store.EnsureConnection() && good) store._backupDue = DateOnly.FromDateTime(clock.GetLocalNow().DateTime);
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
            _reportError(PreferenceMessages.NullValue(key));
            return;
        }
        Change(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        if (!CheckKey(key)) return false;
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key) => Change(key, null);

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (RefusedAfterClose("DeleteAll")) return;
            _values.Clear();
            _pending.Clear();
            _pendingDeleteAll = true;
            _requested++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <inheritdoc/>
    /// <remarks>With no time given it waits up to 30 s; through failures, until the writer's retries get the changes onto the disk.</remarks>
    public bool WaitUntilWritten(TimeSpan? timeout = null, bool throughFailures = false)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(30));
        lock (_gate)
        {
            var target = _requested;
            Monitor.PulseAll(_gate);
            while (true)
            {
                if (_written >= target) return true;
                if (_attempted >= target && _lastAttemptFailed && !throughFailures) return false;
                if (_writer is null)
                {
                    // No writer (disposed, or never started): write here.
                    Monitor.Exit(_gate);
                    try
                    {
                        lock (_io) WriteOnce();
                    }
                    finally
                    {
                        Monitor.Enter(_gate);
                    }
                    return _written >= target;
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
        }
    }

    /// <summary>Tries at once to write whatever the disk is missing, on the calling thread; true when nothing is left.</summary>
    public bool TryWriteNow()
    {
        lock (_io) return WriteOnce();
    }

    /// <summary>
    /// Makes the file refuse to grow, as a full disk would; lets tests reach the write-failure
    /// path even as root, where permissions do not stop writes.
    /// </summary>
    internal void LimitGrowth(bool limited)
    {
        lock (_io)
        {
            if (_connection is null) return;
            using var cmd = _connection.CreateCommand();
            // SQLite raises a limit below the current size to the current size.
            cmd.CommandText = limited ? "PRAGMA max_page_count = 1;" : "PRAGMA max_page_count = 4294967294;";
            cmd.ExecuteNonQuery();
        }
    }

    public void Dispose()
    {
        Thread? running;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping = true;
            running = _writer;
            Monitor.PulseAll(_gate);
        }
        // A disk that hangs (a network folder gone away) must not keep the game from ending.
        if (running is not null && !running.Join(CloseTimeout))
        {
            _reportError($"Writing preferences to {DatabasePath} did not finish within {CloseTimeout.TotalSeconds:0} s; the game ends without waiting for it.");
            return;
        }
        lock (_gate) _writer = null;

        lock (_io)
        {
            if (!WriteOnce())
            {
                int left;
                lock (_gate) left = _pending.Count + (_pendingDeleteAll ? 1 : 0);
                _reportError($"{left} preference change(s) could not be saved to {DatabasePath} and are lost.");
            }
            Checkpoint();
            CloseConnection();
        }
    }

    // ---- reading and changing ----

    private PreferenceValue? Find(string key, PreferenceType type)
    {
        if (!CheckKey(key)) return null;
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value.Type == type ? value : null;
        }
    }

    private void Change(string key, PreferenceValue? value)
    {
        if (!CheckKey(key)) return;
        lock (_gate)
        {
            if (RefusedAfterClose(key)) return;
            if (value is { } v) _values[key] = v;
            else _values.Remove(key);
            _pending[key] = value;
            _requested++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// A change after the store was closed (a component still running at exit) is reported and
    /// dropped; reads still find the values. Holds gate.
    /// </summary>
    private bool RefusedAfterClose(string what)
    {
        if (!_disposed) return false;
        if (_reportedFailures.Add("closed"))
            _reportError($"Ignored a preference change ({what}) made after the preferences were closed; it is not saved.");
        return true;
    }

    private bool CheckKey(string? key)
    {
        if (key is not null) return true;
        _reportError(PreferenceMessages.NullKey);
        return false;
    }

    // ---- the writer ----

    private void StartWriter()
    {
        var thread = new Thread(WriterLoop) { IsBackground = true, Name = "Preference writer" };
        lock (_gate) _writer = thread;
        thread.Start();
    }

    private void WriterLoop()
    {
        lock (_io) TakeBackupIfDue();
        while (true)
        {
            lock (_gate)
            {
                while (!_stopping && (_written >= _requested || (_failing && _attempted >= _requested)))
                {
                    if (_failing) Monitor.Wait(_gate, RetryInterval);
                    else Monitor.Wait(_gate);
                    // A failed write is tried again after the interval even with nothing new.
                    if (_failing) break;
                }
                if (_stopping) return;
            }
            lock (_io) WriteOnce();
        }
    }

    /// <summary>One attempt to write every pending change in one transaction; true when none is left. Holds io.</summary>
    private bool WriteOnce()
    {
        TakeBackupIfDue();
        Dictionary<string, PreferenceValue?> changes;
        bool clearFirst;
        long generation;
        lock (_gate)
        {
            if (_pending.Count == 0 && !_pendingDeleteAll && _checkedOk && _connection is not null)
            {
                _written = _requested;
                return true;
            }
        }
        if (!EnsureConnection())
        {
            lock (_gate)
            {
                _attempted = _requested;
                _lastAttemptFailed = true;
                Monitor.PulseAll(_gate);
                return _pending.Count == 0 && !_pendingDeleteAll;
            }
        }
        lock (_gate)
        {
            changes = _pending;
            clearFirst = _pendingDeleteAll;
            generation = _requested;
            _pending = new Dictionary<string, PreferenceValue?>(StringComparer.Ordinal);
            _pendingDeleteAll = false;
        }

        try
        {
            using var transaction = _connection!.BeginTransaction();
            _upsert!.Transaction = _delete!.Transaction = _deleteAll!.Transaction = transaction;
            try
            {
                if (clearFirst) _deleteAll.ExecuteNonQuery();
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
            lock (_gate)
            {
                // Put them back under anything newer; a newer deletion of everything supersedes them.
                if (!_pendingDeleteAll)
                {
                    foreach (var (key, value) in changes) _pending.TryAdd(key, value);
                    _pendingDeleteAll = clearFirst;
                }
                _attempted = generation;
                _lastAttemptFailed = true;
                Monitor.PulseAll(_gate);
            }
            return false;
        }

        if (_failing)
        {
            _failing = false;
            lock (_gate) _reportedFailures.RemoveWhere(kind => !kind.StartsWith("damaged", StringComparison.Ordinal));
            _reportInfo?.Invoke($"Saving preferences to {DatabasePath} works again; wrote the {changes.Count + (clearFirst ? 1 : 0)} change(s) kept in memory.");
        }
        lock (_gate)
        {
            _written = Math.Max(_written, generation);
            _attempted = generation;
            _lastAttemptFailed = false;
            Monitor.PulseAll(_gate);
            return _pending.Count == 0 && !_pendingDeleteAll;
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
            _delete!.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }
        _upsert!.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = PreferenceValue.TypeName(v.Type);
        _upsert.Parameters[2].Value = v.ToStoredValue();
        _upsert.ExecuteNonQuery();
    }

    private void SetFailing(string kind, string message)
    {
        _failing = true;
        bool first;
        lock (_gate) first = _reportedFailures.Add(kind);
        if (first) _reportError(message);
    }

    // ---- the file ----

    /// <summary>Looks at the file before anything writes to it; true when it was there and good. Holds io.</summary>
    private bool CheckAtOpen()
    {
        var report = SaveFileCheck.Check(DatabasePath);
        switch (report.State)
        {
            case SaveFileState.Missing:
                _checkedOk = true;
                break;
            case SaveFileState.Good:
                Load(report);
                _checkedOk = true;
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
        lock (_gate)
        {
            // Values changed this session win over the file's.
            foreach (var (key, value) in report.Values)
                if (!_pendingDeleteAll && !_pending.ContainsKey(key)) _values[key] = value;
        }
        if (report.UnreadableRows > 0)
            _reportError($"{report.UnreadableRows} preference(s) in {DatabasePath} hold values this game cannot read; using their defaults.");
    }

    private void HandleDamage(string reason)
    {
        if (!TryMoveAside(out var aside, out var moveError))
        {
            _blocked = true;
            SetFailing("damaged",
                $"Preferences file {DatabasePath} is damaged or not this game's ({reason}) and could not be moved aside to {aside} ({moveError}); leaving the files as they are and keeping preferences in memory only for this session.");
            return;
        }
        _movedAsidePath = aside;
        var restored = "started with empty preferences";
        if (SaveBackups.NewestGood(DatabasePath) is { } backup)
        {
            try
            {
                SaveBackups.CopyDatabase(backup.Path, DatabasePath);
                Load(backup.Report);
                lock (_gate) _restoredFrom = backup.Day;
                restored = $"restored the backup of {backup.Day:yyyy-MM-dd} ({backup.Path})";
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                restored = $"could not restore the backup {backup.Path} ({e.Message}), so started with empty preferences";
            }
        }
        _checkedOk = true;
        _reportError($"Preferences file {DatabasePath} is damaged or not this game's ({reason}); moved it aside to {aside} and {restored}.");
    }

    /// <summary>True when the file can be written now. Holds io.</summary>
    private bool EnsureConnection()
    {
        if (_connection is not null) return true;
        if (_blocked) return false;
        if (!_checkedOk)
        {
            // The file could not be read at open; nothing may write to it until it has been.
            var report = SaveFileCheck.Check(DatabasePath);
            if (report.State == SaveFileState.Damaged) HandleDamage(report.Reason);
            else if (report.State == SaveFileState.Good) Load(report);
            else if (report.State == SaveFileState.Unreadable) return false;
            if (_blocked) return false;
            _checkedOk = true;
        }
        try
        {
            Attach(OpenDatabase(DatabasePath));
            // Said once: a file that refuses writes is opened afresh at every retry.
            if (!_announced) _reportInfo?.Invoke($"Preferences are saved in {DatabasePath}.");
            _announced = true;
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
        _connection = db;
        _upsert = Prepare(
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;",
            "$key", "$type", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
        _deleteAll = Prepare("DELETE FROM prefs;");
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        // No declared type: each value binds as its own storage class (integer, real or text).
        foreach (var name in parameters) cmd.Parameters.Add(new SqliteParameter(name, null));
        cmd.Prepare();
        return cmd;
    }

    private void Checkpoint()
    {
        if (_connection is null) return;
        try
        {
            SaveFileCheck.Scalar(_connection, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException e)
        {
            _reportError($"Could not fold the journal of {DatabasePath} into the file ({e.Message}); it is kept and folded in at the next start.");
        }
    }

    private void CloseConnection()
    {
        foreach (var command in new[] { _upsert, _delete, _deleteAll }) command?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Takes the day's backup of the file as it was opened, if it is still to be taken. Holds io.</summary>
    private void TakeBackupIfDue()
    {
        if (_backupDue is not { } today) return;
        _backupDue = null;
        try
        {
            if (SaveBackups.TakeIfDue(DatabasePath, today) is { } taken) _reportInfo?.Invoke($"Backed up the save to {taken}.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _reportError($"Could not back up {DatabasePath} ({e.Message}); the save itself is unaffected.");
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
        var stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var first = $"{DatabasePath}.damaged-{stamp}";
        for (var n = 1; ; n++)
        {
            var candidate = n == 1 ? first : $"{first}-{n}";
            if (!Path.Exists(candidate) && SaveFileCheck.CompanionSuffixes.All(s => !Path.Exists(candidate + s)))
                return candidate;
        }
    }
}
