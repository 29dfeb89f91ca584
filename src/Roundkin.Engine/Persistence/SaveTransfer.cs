using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roundkin.Engine.Persistence;

/// <summary>
/// Moves a pet between computers: the save written out as one self-contained file, and such a
/// file taken in. Both run with the game's lock held and no game running on the folder. A file
/// taken in is checked like any save first; a bad one changes nothing.
/// </summary>
public static class SaveTransfer
{
    /// <summary>Writes the save of <paramref name="dataDirectory"/> to <paramref name="file"/>; false (with why) when it cannot.</summary>
    public static bool Export(string dataDirectory, string file, out string message)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(file);
        var save = Path.Combine(Path.GetFullPath(dataDirectory), SqlitePreferenceStore.FileName);
        var report = SaveFileCheck.Check(save);
        if (Refusal(report, $"There is no save to export in {dataDirectory}: start the game once first.",
                $"The save {save} is damaged or not this game's ({report.Reason}); start the game once to restore it, then export.",
                $"Cannot read the save {save} ({report.Reason}).") is { } refused)
        {
            message = refused;
            return false;
        }
        try
        {
            SaveBackups.CopyDatabase(save, file);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            message = $"Cannot write {file} ({e.Message}).";
            return false;
        }
        message = $"Exported the pet ({report.Values.Count} saved values) to {Path.GetFullPath(file)}.";
        return true;
    }

    /// <summary>
    /// Replaces the save of <paramref name="dataDirectory"/> with <paramref name="file"/> once it
    /// passes the check; the save it replaces is kept beside it. False (with why) changes nothing.
    /// </summary>
    public static bool Import(string dataDirectory, string file, DateTimeOffset now, out string message)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(file);
        var report = SaveFileCheck.Check(file);
        if (Refusal(report, $"{file} is not there (or is empty); nothing imported.",
                $"{file} is not a Roundkin save ({report.Reason}); nothing imported.",
                $"Cannot read {file} ({report.Reason}); nothing imported.") is { } refused)
        {
            message = refused;
            return false;
        }

        var directory = Path.GetFullPath(dataDirectory);
        var save = Path.Combine(directory, SqlitePreferenceStore.FileName);
        string? kept = null;
        try
        {
            Directory.CreateDirectory(directory);
            // Copied in first under a temporary name, so a failure leaves the current save whole.
            var incoming = SafeFile.CreateTemporary(save, out var stream);
            stream.Dispose();
            SafeFile.TryDelete(incoming);
            SaveBackups.CopyDatabase(file, incoming);
            if (File.Exists(save))
            {
                kept = $"{save}.before-import-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
                foreach (var suffix in SaveFileCheck.CompanionSuffixes.Prepend(""))
                    if (File.Exists(save + suffix)) File.Move(save + suffix, kept + suffix, overwrite: false);
            }
            File.Move(incoming, save, overwrite: false);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            message = $"Cannot import {file} into {directory} ({e.Message}); the current save is unchanged"
                + (kept is null ? "." : $" and kept as {kept}.");
            return false;
        }
        message = $"Imported the pet ({report.Values.Count} saved values) from {file} into {save}"
            + (kept is null ? "." : $"; the save it replaced is kept as {kept}.");
        return true;
    }

    /// <summary>The message for a file that is not a good save, or null for a good one.</summary>
    private static string? Refusal(SaveFileReport report, string missing, string damaged, string unreadable) => report.State switch
    {
        SaveFileState.Missing => missing,
        SaveFileState.Damaged => damaged,
        SaveFileState.Unreadable => unreadable,
        _ => null,
    };
}
