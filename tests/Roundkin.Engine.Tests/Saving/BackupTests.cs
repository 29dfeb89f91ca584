using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Saving;

/// <summary>Daily copies of a good save: at most one a day, the newest three kept, the newest good one restored on damage.</summary>
public sealed class BackupTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _errors = new();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 20, 9, 0, 0, TimeSpan.Zero));

    public BackupTests() => _clock.SetLocalTimeZone(TimeZoneInfo.Utc);

    public void Dispose() => _dir.Dispose();

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(_dir.Path, _errors.Add, null, _clock);

    private string Db => _dir.File(SqlitePreferenceStore.FileName);

    private string[] Backups() => Directory.GetFiles(_dir.Path, "prefs.db.backup-*").Select(Path.GetFileName).Order().ToArray()!;

    // Played twice a day for five days; each day's first start copies the save as it was then.
    private void PlayFiveDays()
    {
        for (var day = 1; day <= 5; day++)
        {
            for (var play = 0; play < 2; play++)
            {
                using var store = Open();
                store.SetString("KEY_NAME", $"day {day} play {play}");
                _clock.Advance(TimeSpan.FromHours(1));
            }
            _clock.Advance(TimeSpan.FromHours(22));
        }
    }

    [Fact]
    public void One_copy_a_day_and_the_newest_three_are_kept()
    {
        PlayFiveDays();

        Assert.Equal(["prefs.db.backup-2026-12-22", "prefs.db.backup-2026-12-23", "prefs.db.backup-2026-12-24"], Backups());
        Assert.Empty(_errors);
    }

    // The copy is taken after the open returns, by the writer: it must still be the save as it
    // was opened, under the day of the open, whether the session writes at once or not at all.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_copy_is_the_save_as_it_was_opened(bool writesAtOnce)
    {
        using (var first = Open()) first.SetString("KEY_NAME", "as opened");
        _clock.Advance(TimeSpan.FromDays(1));

        using (var store = Open())
        {
            if (writesAtOnce) store.SetString("KEY_NAME", "changed");
            _clock.Advance(TimeSpan.FromDays(1));
            Assert.True(store.WaitUntilWritten());
        }

        Assert.Equal(["prefs.db.backup-2026-12-21"], Backups());
        var copy = SaveFileCheck.Check(_dir.File("prefs.db.backup-2026-12-21"));
        Assert.Equal(SaveFileState.Good, copy.State);
        Assert.Equal("as opened", copy.Values["KEY_NAME"].String);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(false, "day 4 play 1", 24)]
    [InlineData(true, "day 3 play 1", 23)]
    public void A_damaged_save_comes_back_from_the_newest_good_copy(bool newestDamaged, string expected, int restoredDay)
    {
        PlayFiveDays();
        File.WriteAllText(Db, "scribbled over");
        if (newestDamaged) File.WriteAllText(_dir.File("prefs.db.backup-2026-12-24"), "scribbled too");

        using var store = Open();

        Assert.Equal(expected, store.GetString("KEY_NAME"));
        Assert.Equal(new DateOnly(2026, 12, restoredDay), store.RestoredFrom);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal("scribbled over", File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains("restored the backup", Assert.Single(_errors));
        store.SetInt("KEY_EBI_COUNT", 1);
        Assert.True(store.WaitUntilWritten());
    }
}
