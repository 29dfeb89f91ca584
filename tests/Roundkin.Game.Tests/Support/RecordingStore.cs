/*
 * Wraps an in-memory store and notes the calling thread's id for each set or delete, so a test can
 * tell which threads wrote. Reads pass straight through and leave no trace.
 */
using Roundkin.Engine.Persistence;

namespace Roundkin.Game.Tests.Support;

/// <summary>An in-memory store that remembers on which thread every write came.</summary>
internal sealed class RecordingStore : IPreferenceStore
{
    private readonly InMemoryPreferenceStore _inner = new();

    /// <summary>
    /// One entry per write call, in the order recorded, so a thread that writes twice appears
    /// twice.
    /// </summary>
    public List<int> WriteThreads { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Record();
        _inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Record();
        _inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Record();
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key)
    {
        Record();
        _inner.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Record();
        _inner.DeleteAll();
    }

    private void Record()
    {
        // Writes may arrive from several threads at once and List is not thread-safe, hence the
        // lock. It covers only the list, not the write to the inner store that follows.
        lock (WriteThreads) WriteThreads.Add(Environment.CurrentManagedThreadId);
    }
}
