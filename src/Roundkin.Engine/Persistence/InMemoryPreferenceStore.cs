/*
 * Holds typed preferences in one dictionary with case-sensitive keys, for as long as the object
 * lives. Getters read through TryGet and setters write through Set; these two, like HasKey and
 * DeleteKey, first pass CheckKey, which reports a null key and turns the call into a miss or a
 * no-op instead of an exception. The dictionary has no locking, so threads sharing a store must
 * take turns.
 */
namespace Roundkin.Engine.Persistence;

/// <summary>
/// A preference store that keeps everything in a dictionary and saves nothing: for tests,
/// and anywhere a store is needed without a disk behind it.
/// </summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Action<string>? _reportError;

    /// <param name="reportError">Told about bad calls (a null key or value); optional.</param>
    public InMemoryPreferenceStore(Action<string>? reportError = null)
    {
        _reportError = reportError;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceType.Int, out var v) ? v.Int : defaultValue;

    /// <summary>
    /// A stored NaN or infinity reads as the default, yet its key still exists for HasKey.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceType.Float, out var v) && float.IsFinite(v.Float) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceType.String, out var v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        // Tested before the key, so when both are null only the value is reported; the old entry
        // stays.
        if (value is null)
        {
            _reportError?.Invoke(PreferenceMessages.NullValue(key));
            return;
        }
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key) => CheckKey(key) && _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (CheckKey(key)) _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    private bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        // The type must match as well, with no conversion: after SetInt("a", 1), GetFloat("a", 2f)
        // gives 2.
        if (CheckKey(key) && _values.TryGetValue(key, out value) && value.Type == type) return true;
        value = default;
        return false;
    }

    private void Set(string key, PreferenceValue value)
    {
        if (CheckKey(key)) _values[key] = value;
    }

    private bool CheckKey(string? key)
    {
        if (key is not null) return true;
        _reportError?.Invoke(PreferenceMessages.NullKey);
        return false;
    }
}
