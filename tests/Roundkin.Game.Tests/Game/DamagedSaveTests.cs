/*
 * Opens the preference store on a file that holds plain text instead of a database. The store
 * moves that file to a damaged name, reports one error and starts empty, so a game on it reads
 * mode Init. What this game then saves must be readable when the folder is opened again.
 */
using Roundkin.Engine.Persistence;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Game;

public sealed class DamagedSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "roundkin-game-" + Guid.NewGuid().ToString("N"));

    public DamagedSaveTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The test closes both stores before this runs, because a file still open can block the delete
    /// on Windows.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_pet_starts_as_on_a_first_launch()
    {
        var path = Path.Combine(_dir, SqlitePreferenceStore.FileName);
        File.WriteAllText(path, "KEY_GAME_MODE=1 and other things that are not a database");
        var errors = new List<string>();

        // The block closes the store before the second open, which has to read the saved mode from
        // disk.
        using (var store = SqlitePreferenceStore.Open(_dir, errors.Add))
        {
            var game1 = new TestGame(store);
            Assert.Equal((int)TimeUtil.Mode.Init, TimeUtil.Of(game1.Runtime).GetGameMode());
            TimeUtil.Of(game1.Runtime).InitDate();
            Assert.True(TimeUtil.Of(game1.Runtime).isInitial);
        }

        Assert.Single(errors);
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
        Assert.StartsWith("KEY_GAME_MODE=1", File.ReadAllText(aside));
        using var reopened = SqlitePreferenceStore.Open(_dir, errors.Add);
        Assert.Equal(1, reopened.GetInt(TimeUtil.KEY_GAME_MODE));
        // Still one error, so the second open found a sound file.
        Assert.Single(errors);
    }
}
