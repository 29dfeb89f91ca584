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
        using var store = Open();
        var game = new Launch(store, _clock);
        game.RunSeconds(2);
        during?.Invoke(game);
        game.AssertNoExceptions();
        game.Close();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_damaged_file_is_kept_aside_and_the_game_starts_again_from_the_defaults(string damage)
    {
        PlayOnce(g => g.Runtime.Prefs.SetString(Const.KEY_NAME, "Rex"));
        Assert.Empty(_storeErrors);
        byte[] original;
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

        Assert.Contains(_storeErrors, e => e.Contains("damaged", StringComparison.Ordinal) && e.Contains("moved it aside", StringComparison.Ordinal));
        var aside = Directory.GetFiles(_dir).Where(f => f != Db && !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToList();
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(aside)));
        using var fresh = Open();
        Assert.Equal(50f, fresh.GetFloat("LAST_ENERGY", -1f), 3);
        Assert.False(fresh.HasKey(Const.KEY_NAME));
    }
}
