using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roundkin.Engine.Persistence;

/// <summary>
/// Daily copies of a save that passed its check, kept beside it as
/// <c>prefs.db.backup-YYYY-MM-DD</c>: at most one a day, the newest three kept. A copy is a
/// compacted database of its own with no journal, written through a new temporary file.
/// </summary>
internal static class SaveBackups
{
    public const string Infix = ".backup-";
    public const int Kept = 3;
    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>The backups of <paramref name="savePath"/>, newest first.</summary>
    public static IReadOnlyList<(string Path, DateOnly Day)> List(string savePath)
    {
        var directory = Path.GetDirectoryName(savePath)!;
        var stem = Path.GetFileName(savePath) + Infix;
        var found = new List<(string, DateOnly)>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, stem + "*"))
            {
                var name = Path.GetFileName(file);
                if (DateOnly.TryParseExact(name[stem.Length..], DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    found.Add((file, day));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        return found.OrderByDescending(b => b.Item2).ToList();
    }

    /// <summary>
    /// Copies the checked save into today's backup unless one of today is there, then drops all
    /// but the newest three. Returns the new backup's path, or null when none was due.
    /// </summary>
    public static string? TakeIfDue(string savePath, DateOnly today)
    {
        var existing = List(savePath);
        if (existing.Count > 0 && existing[0].Day >= today) return null;
        var target = savePath + Infix + today.ToString(DateFormat, CultureInfo.InvariantCulture);
        CopyDatabase(savePath, target);
        foreach (var (old, _) in List(savePath).Skip(Kept)) SafeFile.TryDelete(old);
        return target;
    }

    /// <summary>
    /// Writes a compacted copy of the database at <paramref name="source"/> to
    /// <paramref name="target"/>, read-only on the source, whole or not at all.
    /// </summary>
    public static void CopyDatabase(string source, string target)
    {
        var temporary = SafeFile.CreateTemporary(Path.GetFullPath(target), out var stream);
        // SQLite writes into the empty file made here, so no link at the name is followed.
        stream.Dispose();
        try
        {
            var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
            using (var db = new SqliteConnection(builder.ToString()))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "VACUUM INTO $target;";
                cmd.Parameters.AddWithValue("$target", temporary);
                cmd.ExecuteNonQuery();
            }
            using (var written = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite)) written.Flush(flushToDisk: true);
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            SafeFile.TryDelete(temporary);
            throw;
        }
    }

    /// <summary>The newest backup that passes the check, with its values; null when there is none.</summary>
    public static (string Path, DateOnly Day, SaveFileReport Report)? NewestGood(string savePath)
    {
        foreach (var (path, day) in List(savePath))
        {
            var report = SaveFileCheck.Check(path);
            if (report.State == SaveFileState.Good) return (path, day, report);
        }
        return null;
    }
}
