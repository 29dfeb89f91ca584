using BenchmarkDotNet.Attributes;
using Roundkin.Engine.Persistence;

namespace Roundkin.Bench;

/// <summary>
/// What a frame pays for a saved value: a change on the frame thread (memory, then handed to the
/// writer), a read, and, for comparison, a change waited for until it is fsynced on the disk, which
/// is what every change cost the frame when the store wrote on the frame thread.
/// </summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private string _directory = "";
    private SqlitePreferenceStore? _store;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        // On the same disk as a player's data directory, not a memory file system.
        _directory = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "roundkin-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqlitePreferenceStore.Open(_directory, Console.Error.WriteLine);
        for (var i = 0; i < 20; i++) _store.SetInt($"KEY_{i}", i);
        _store.WaitUntilWritten();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark(Description = "SetFloat on the frame thread")]
    public void Change() => _store!.SetFloat("LAST_ENERGY", _n++ % 100);

    [Benchmark(Description = "GetFloat")]
    public float Read() => _store!.GetFloat("LAST_ENERGY", 50f);

    [Benchmark(Description = "SetFloat and wait until it is on the disk")]
    public bool ChangeAndWait()
    {
        _store!.SetFloat("LAST_ENERGY", _n++ % 100);
        return _store.WaitUntilWritten();
    }
}
