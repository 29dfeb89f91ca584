/*
 * Plays the game on a real SQLite preferences file in a temporary folder, damages the file between
 * plays, and checks what the next opening makes of it. PlayOnce opens the store, runs the scene
 * for two seconds and closes both, so the file is free to be overwritten between calls. The fake
 * clock and the list of store errors are shared by the plays of one test, and the folder is
 * deleted afterwards.
 */
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Robustness;

/// <summary>The real scene on a preferences file that was damaged between two plays.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("roundkin-data").FullName;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
    private readonly List<string> _storeErrors = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Db => Path.Combine(_dir, SqlitePreferenceStore.FileName);

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(_dir, _storeErrors.Add);

    private void PlayOnce(Action<Launch>? during = null)
    {
        // The using declaration disposes the store when the method returns, after game.Close, so
        // the game can still write to it while closing.
        using var store = Open();
        var game = new Launch(store, _clock);
        game.RunSeconds(2);
        during?.Invoke(game);
        game.AssertNoExceptions();
        game.Close();
    }

    // Damaged between two plays: the file is kept aside byte for byte; with a daily backup the
    // pet comes back from it, without one a new pet starts from the defaults.
    [Theory]
    [InlineData("garbage", false)]
    [InlineData("truncated", false)]
    [InlineData("garbage", true)]
    [InlineData("truncated", true)]
    public void A_damaged_file_is_kept_aside_and_the_game_restores_the_backup_or_starts_again(string damage, bool backup)
    {
        // The name marks the old pet. By the end of the second play a backup has to contain it,
        // since the backup rows expect "Rex" to return.
        PlayOnce(g => g.Runtime.Prefs.SetString(Const.KEY_NAME, "Rex"));
        PlayOnce();
        Assert.Empty(_storeErrors);
        if (!backup)
            foreach (var file in Directory.GetFiles(_dir, "prefs.db.backup-*")) File.Delete(file);
        byte[] original;
        // Garbage has no valid database header at all, while truncation keeps the beginning and
        // loses the later pages. Either way the damaged bytes are remembered for comparison with
        // the file set aside.
        if (damage == "garbage")
        {
            File.WriteAllBytes(Db, Enumerable.Repeat((byte)'x', 8192).ToArray());
            original = File.ReadAllBytes(Db);
        }
        else
        {
            var whole = File.ReadAllBytes(Db);
            original = whole[..(whole.Length / 3)];
            File.WriteAllBytes(Db, original);
        }

        _clock.Advance(TimeSpan.FromHours(5));
        PlayOnce();

        // The list was empty after the undamaged plays, so this single line comes from the play on
        // the damaged file.
        var line = Assert.Single(_storeErrors);
        Assert.Contains("moved it aside", line, StringComparison.Ordinal);
        Assert.Contains(backup ? "restored the backup" : "started with empty preferences", line, StringComparison.Ordinal);
        // SQLite's -wal and -shm companions may be set aside under the same prefix, so they are
        // left out of the count.
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));
        using var after = Open();
        // Without a backup the name is gone and satiety is exactly the default 50, so the five
        // hours that passed are not charged to the new pet.
        Assert.Equal(backup, after.HasKey(Const.KEY_NAME));
        if (backup) Assert.Equal("Rex", after.GetString(Const.KEY_NAME));
        else Assert.Equal(50f, after.GetFloat("LAST_ENERGY", -1f), 3);
    }
}
