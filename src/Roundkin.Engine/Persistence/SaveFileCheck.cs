using Microsoft.Data.Sqlite;

namespace Roundkin.Engine.Persistence;

/// <summary>What a look at a save file found.</summary>
internal enum SaveFileState
{
    /// <summary>No file there: a new save starts.</summary>
    Missing,

    /// <summary>A save of this game that passed every check; its values were read.</summary>
    Good,

    /// <summary>Not a database, another program's database, or one that fails SQLite's own check.</summary>
    Damaged,

    /// <summary>The file is there but could not be read now (permissions, another program holding it).</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="SaveFileCheck.Check"/>.</summary>
internal sealed record SaveFileReport(SaveFileState State, string Reason, IReadOnlyDictionary<string, PreferenceValue> Values, int UnreadableRows)
{
    public static SaveFileReport Missing { get; } = new(SaveFileState.Missing, "", new Dictionary<string, PreferenceValue>(), 0);
}

/// <summary>
/// Looks at a save file without writing to it: it is opened read-only, SQLite's integrity check
/// runs over it and its journal, and the one table must have the shape this game writes. Only
/// a file that passes is ever opened for writing, so a damaged or foreign file stays as it was
/// and can be moved aside whole.
/// </summary>
internal static class SaveFileCheck
{
    public const string Table = "prefs";

    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value NOT NULL);";

    // SQLite primary result codes that say the bytes are not a usable database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFormat = 24;

    /// <summary>The journal files SQLite may keep beside a database, which belong with it.</summary>
    public static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    public static SaveFileReport Check(string path)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
                return Directory.Exists(path) ? Damaged("it is a folder, not a file") : SaveFileReport.Missing;
            if (info.LinkTarget is not null) return Damaged("it is a symbolic link, not the game's own file");
            // An empty file is what SQLite makes of a new database.
            if (info.Length == 0 && !CompanionSuffixes.Any(s => File.Exists(path + s))) return SaveFileReport.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(e.Message);
        }

        try
        {
            using var db = OpenReadOnly(path);
            var integrity = Scalar(db, "PRAGMA integrity_check;");
            if (!"ok".Equals(integrity)) return Damaged($"SQLite's check says: {integrity}");
            if (ShapeProblem(db) is { } shape) return Damaged(shape);
            return ReadValues(db);
        }
        catch (SqliteException e) when (Code(e) is SqliteCorrupt or SqliteNotADatabase or SqliteFormat)
        {
            return Damaged(e.Message);
        }
        catch (SqliteException e)
        {
            return Unreadable(e.Message, ReadSnapshot(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(e.Message);
        }
    }

    public static int Code(SqliteException e) => e.SqliteErrorCode & 0xFF;

    public static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static SqliteConnection OpenReadOnly(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        var db = new SqliteConnection(builder.ToString());
        try
        {
            db.Open();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Null when the database holds nothing, or exactly the one table this game writes.</summary>
    private static string? ShapeProblem(SqliteConnection db)
    {
        var objects = new List<(string Type, string Name)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%';";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) objects.Add((reader.GetString(0), reader.GetString(1)));
        }
        if (objects.Count == 0) return null;
        // The primary key's own index is named sqlite_autoindex_prefs_1 and so is skipped above.
        if (objects is not [("table", Table)])
            return $"it holds {string.Join(", ", objects.Select(o => $"{o.Type} \"{o.Name}\""))}, not this game's one table";

        var columns = new List<(string Name, string Type, bool NotNull, int Key)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(prefs);";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0, (int)reader.GetInt64(5)));
        }
        var expected = columns is [("key", var keyType, _, 1), ("type", var typeType, true, 0), ("value", _, true, 0)]
            && keyType.Equals("TEXT", StringComparison.OrdinalIgnoreCase) && typeType.Equals("TEXT", StringComparison.OrdinalIgnoreCase);
        if (!expected)
            return $"its table \"prefs\" has the columns ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}{(c.NotNull ? " NOT NULL" : "")}{(c.Key > 0 ? " KEY" : "")}"))}), not (key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL)";
        return null;
    }

    private static SaveFileReport ReadValues(SqliteConnection db)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var unreadable = 0;
        using var cmd = db.CreateCommand();
        // An empty database has no table yet: nothing saved.
        if (Scalar(db, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs';") is 0L) return new(SaveFileState.Good, "", values, 0);
        cmd.CommandText = "SELECT key, type, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)
                || !PreferenceValue.TryDecode(reader.GetString(1), reader.GetValue(2), out var value))
            {
                unreadable++;
                continue;
            }
            values[reader.GetString(0)] = value;
        }
        return new(SaveFileState.Good, "", values, unreadable);
    }

    private static SaveFileReport Damaged(string reason) =>
        new(SaveFileState.Damaged, reason, new Dictionary<string, PreferenceValue>(), 0);

    private static SaveFileReport Unreadable(string reason, IReadOnlyDictionary<string, PreferenceValue>? snapshot = null) =>
        new(SaveFileState.Unreadable, reason, snapshot ?? new Dictionary<string, PreferenceValue>(), 0);

    /// <summary>
    /// A save on a read-only disk cannot be opened the usual way (SQLite wants to make its
    /// shared-memory file); as an immutable file it can, so the player's values are there this
    /// session. Only when no journal holds newer changes, which an immutable read would miss.
    /// </summary>
    private static IReadOnlyDictionary<string, PreferenceValue>? ReadSnapshot(string path)
    {
        try
        {
            if (new FileInfo(path + "-wal") is { Exists: true, Length: > 0 }) return null;
            var uri = "file:" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)) + "?immutable=1";
            var builder = new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using var db = new SqliteConnection(builder.ToString());
            db.Open();
            if (!"ok".Equals(Scalar(db, "PRAGMA integrity_check;")) || ShapeProblem(db) is not null) return null;
            return ReadValues(db).Values;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
