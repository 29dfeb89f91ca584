using Roundkin.Engine.Persistence;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Saving;

/// <summary>
/// The real store on a disk that lets it down: full to the last byte, or read-only. The game
/// keeps every value in memory, says so once, and writes everything once the disk allows.
/// On a tmpfs of its own when the tests run as root, else through the store's fault injection.
/// </summary>
public sealed class DiskTroubleTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _infos = new();
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public void Dispose() => _dir.Dispose();

    private SqlitePreferenceStore Open(string directory)
    {
        var store = SqlitePreferenceStore.Open(directory, _errors.Add, _infos.Add);
        // The writer tries again soon, so the test is not kept waiting.
        store.RetryInterval = TimeSpan.FromMilliseconds(20);
        return store;
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_disk_episode_keeps_the_values_in_memory_and_writes_them_all_once_it_is_over(string trouble)
    {
        using var disk = SmallDisk.Open(kilobytes: 640);
        var directory = disk?.Path ?? _dir.Path;
        using (var seed = Open(directory))
        {
            seed.SetString("KEY_NAME", "Maru");
            seed.SetInt("KEY_EBI_COUNT", 4);
            Assert.True(seed.WaitUntilWritten());
        }

        var store = Open(directory);
        try
        {
            // The trouble starts.
            if (disk is null) store.LimitGrowth(true);
            else if (trouble == "full") disk.Fill();
            else
            {
                store.Dispose();
                disk.ReadOnly(true);
                store = Open(directory);
            }
            Assert.True("Maru" == store.GetString("KEY_NAME"), string.Join("\n", _errors));

            for (var i = 0; i < 40; i++) store.SetString($"BIG_{i}", new string((char)('a' + i % 26), 2000));
            store.SetInt("KEY_EBI_COUNT", 3);
            store.DeleteKey("KEY_NAME");

            Assert.False(store.WaitUntilWritten());
            Assert.True(store.IsFailing);
            Assert.NotEmpty(_errors);
            Assert.All(_errors, e => Assert.Contains(store.DatabasePath, e));
            Assert.Equal(3, store.GetInt("KEY_EBI_COUNT"));
            Assert.Equal(2000, store.GetString("BIG_39").Length);
            var reported = _errors.Count;

            // More changes while it lasts are kept too, and not reported again.
            store.SetInt("KEY_BGM", 2);
            Assert.False(store.WaitUntilWritten());
            Assert.Equal(reported, _errors.Count);

            // It ends: the writer's own retries put everything on the disk, with no new change.
            if (disk is null) store.LimitGrowth(false);
            else if (trouble == "full") disk.Free();
            else disk.ReadOnly(false);
            Assert.True(store.WaitUntilWritten(Patience, throughFailures: true), string.Join("\n", _errors));
            Assert.False(store.IsFailing);
            Assert.Contains(_infos, i => i.Contains("works again", StringComparison.Ordinal));
        }
        finally
        {
            store.Dispose();
        }

        using var again = Open(directory);
        Assert.Equal(3, again.GetInt("KEY_EBI_COUNT"));
        Assert.Equal(2, again.GetInt("KEY_BGM"));
        Assert.False(again.HasKey("KEY_NAME"));
        for (var i = 0; i < 40; i++) Assert.Equal(2000, again.GetString($"BIG_{i}").Length);
    }

    [Fact]
    public void A_read_only_save_is_tried_again_without_saying_again_where_the_save_is()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var seed = Open(_dir.Path))
        {
            seed.SetInt("KEY_EBI_COUNT", 4);
            Assert.True(seed.WaitUntilWritten());
        }
        // The file alone refuses writes (its folder does not): SQLite opens it, read-only, at every try.
        var file = _dir.File(SqlitePreferenceStore.FileName);
        using (ReadOnlyFile.Make(file))
        {
            using var store = Open(_dir.Path);
            for (var i = 0; i < 20; i++)
            {
                store.SetInt("KEY_EBI_COUNT", i);
                Assert.False(store.WaitUntilWritten());
            }
            Assert.True(store.IsFailing);
        }

        // The seed's line and the second store's, each once.
        Assert.True(_infos.Count(i => i.Contains("are saved in", StringComparison.Ordinal)) == 2, string.Join("\n", _infos));
        Assert.Single(_errors, e => e.StartsWith("Could not save", StringComparison.Ordinal));
    }

    /// <summary>A file made read-only for a while: by a read-only bind mount over it as root (whom modes do not stop), else by its mode.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private sealed class ReadOnlyFile : IDisposable
    {
        private readonly string _path;
        private readonly bool _mounted;
        private readonly UnixFileMode _mode;

        private ReadOnlyFile(string path)
        {
            _path = path;
            _mode = File.GetUnixFileMode(path);
            _mounted = Environment.UserName == "root" && Run("mount", "--bind", "-o", "ro", path, path) == 0;
            if (!_mounted) File.SetUnixFileMode(path, UnixFileMode.UserRead);
        }

        public static ReadOnlyFile Make(string path) => new(path);

        public void Dispose()
        {
            if (_mounted) Run("umount", _path);
            else File.SetUnixFileMode(_path, _mode);
        }

        private static int Run(string program, params string[] args)
        {
            var start = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            try
            {
                using var process = System.Diagnostics.Process.Start(start)!;
                process.WaitForExit();
                return process.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return -1;
            }
        }
    }

    [Fact]
    public void A_full_disk_at_start_still_gives_the_saved_values_and_saves_once_there_is_room()
    {
        using var disk = SmallDisk.Open(kilobytes: 640);
        if (disk is null) return; // Needs a real full disk: the store's fault injection needs an open file.
        using (var seed = Open(disk.Path))
        {
            seed.SetFloat("LAST_ENERGY", 42f);
            Assert.True(seed.WaitUntilWritten());
        }
        disk.Fill();

        using var store = Open(disk.Path);
        Assert.Equal(42f, store.GetFloat("LAST_ENERGY"));
        for (var i = 0; i < 20; i++) store.SetString($"BIG_{i}", new string('q', 3000));
        Assert.False(store.WaitUntilWritten());
        Assert.True(store.IsFailing);

        disk.Free();
        Assert.True(store.WaitUntilWritten(Patience, throughFailures: true));
        Assert.False(store.IsFailing);
    }

    [Fact]
    public void The_journal_stays_small_however_many_writes()
    {
        long largest = 0;
        using (var store = Open(_dir.Path))
        {
            for (var round = 0; round < 30; round++)
            {
                for (var i = 0; i < 100; i++) store.SetString($"KEY_{i % 20}", new string('z', 400) + round);
                Assert.True(store.WaitUntilWritten());
                var wal = new FileInfo(store.DatabasePath + "-wal");
                if (wal.Exists) largest = Math.Max(largest, wal.Length);
            }
        }

        // A 12 KB save and a journal of a few pages, never megabytes.
        Assert.InRange(largest, 0, 256 * 1024);
        Assert.InRange(new FileInfo(_dir.File(SqlitePreferenceStore.FileName)).Length, 1, 64 * 1024);
        // Closing folds the journal in and cuts it away.
        Assert.True(!File.Exists(_dir.File("prefs.db-wal")) || new FileInfo(_dir.File("prefs.db-wal")).Length == 0);
    }
}
