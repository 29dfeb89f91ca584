/*
 * Copies the prefs table into a dictionary in Read and answers from that copy, so a caller that
 * wants to see later changes must call Read again. The connection is read-only and not pooled, so
 * it cannot change a saved value and is closed when Read returns.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>The game's saved store as a tester sees it: read straight from prefs.db, never through the game.</summary>
internal sealed class SavedPrefs
{
    private readonly Dictionary<string, string> _values;

    private SavedPrefs(Dictionary<string, string> values) => _values = values;

    public static SavedPrefs Read(string dataDirectory)
    {
        var file = Path.Combine(dataDirectory, SqlitePreferenceStore.FileName);
        var values = new Dictionary<string, string>();
        // No file counts as an empty store: Has is then false and Text gives null.
        if (!File.Exists(file)) return new SavedPrefs(values);
        var connection = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var db = new SqliteConnection(connection.ToString());
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT key, value FROM prefs";
        using var reader = query.ExecuteReader();
        while (reader.Read()) values[reader.GetString(0)] = Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture)!;
        return new SavedPrefs(values);
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string? Text(string key) => _values.GetValueOrDefault(key);

    /// <summary>
    /// Throws for a key that was never saved, so a missing value cannot pass for 0.
    /// </summary>
    public int Int(string key) => int.Parse(_values[key], CultureInfo.InvariantCulture);

    public float Float(string key) => float.Parse(_values[key], CultureInfo.InvariantCulture);

    public override string ToString() => string.Join(", ", _values.Select(kv => $"{kv.Key}={kv.Value}"));
}
