namespace Roundkin.Engine.Persistence;

/// <summary>
/// A store still being opened on another thread, so that opening it (a file, its journal, a
/// check of its pages) overlaps the work that does not need it yet. The first call waits for it
/// through <paramref name="waitForStore"/>; every call then goes straight to the opened store.
/// Its save status is that of the opened store, and all clear until the store is there.
/// </summary>
public sealed class OpeningPreferenceStore(Func<IPreferenceStore> waitForStore) : IPreferenceStore, IWriteBehindStore, ISaveStatus
{
    private IPreferenceStore? _store;

    private IPreferenceStore Store => _store ??= waitForStore();

    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public void SetInt(string key, int value) => Store.SetInt(key, value);
    public void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public void SetString(string key, string value) => Store.SetString(key, value);

    public bool HasKey(string key) => Store.HasKey(key);
    public void DeleteKey(string key) => Store.DeleteKey(key);
    public void DeleteAll() => Store.DeleteAll();

    // Nothing can be waiting to be written before the store is there.
    public bool WaitUntilWritten(TimeSpan? timeout = null, bool throughFailures = false) =>
        _store is not IWriteBehindStore later || later.WaitUntilWritten(timeout, throughFailures);

    private ISaveStatus? Status => _store as ISaveStatus;

    public bool IsFailing => Status?.IsFailing ?? false;
    public string? MovedAsidePath => Status?.MovedAsidePath;
    public DateOnly? RestoredFrom => Status?.RestoredFrom;
}
