/*
 * Pins down how the pet's size, satiety, closeness and age are restored at launch, advanced by
 * elapsed minutes, clamped and saved. A test builds a PetWorld, either fresh or returning with a
 * given age, time away and saved values, launches it, and compares the presenter with the stored
 * preferences and the texts on screen. Launch already applies the time away, so values read
 * straight after it include that catch-up, and PlayMinute then adds one live minute. The tests
 * that read DeathShown build their world with dialogs.
 */
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Pet;

public class PebboStatusTests
{
    [Fact]
    public void A_fresh_start_gives_the_default_pet_on_the_first_start_point_and_saves_size_and_satiety_only()
    {
        var world = PetWorld.Create();
        // The queued 6 differs from the spawn index 4 asserted below, so a fresh start that used
        // this draw as its place would fail.
        world.Random.Enqueue(6);

        world.Launch();

        Assert.Equal(100f, world.Presenter.SizeRate);
        Assert.Equal(50f, world.Presenter.Energy, 3);
        Assert.Equal(0, world.Presenter.Closeness);
        Assert.Equal("1", world.Ui.lifeTime!.Text);
        Assert.Equal(world.SpawnAt[4], world.Pet.Transform.Position);
        Assert.Equal(PebboState.Idle, world.State);
        Assert.True(world.Prefs.HasKey("LAST_SIZE_RATE"));
        Assert.True(world.Prefs.HasKey("LAST_ENERGY"));
        // Closeness gets no key at launch because nothing has changed it yet; the key is expected
        // only after AddCloseness, as the closeness test further down shows.
        Assert.False(world.Prefs.HasKey("LAST_CLOSENESS"));
        Assert.Equal("50", world.Ui.energy!.Text);
    }

    [Fact]
    public void A_full_stomach_saved_twelve_hours_ago_is_88_after_launch()
    {
        // Twelve hours cost 12 points, so satiety falls by one point an hour, or 1/60 a minute.
        // The other satiety tests rest on this rate.
        var world = PetWorld.Returning(TimeSpan.FromDays(2), TimeSpan.FromHours(12), energy: 100f, withDialogs: true).Launch();

        Assert.Equal(88f, world.Presenter.Energy, 3);
        Assert.Equal(88f, world.Prefs.GetFloat("LAST_ENERGY"), 3);
        Assert.False(world.DeathShown);
    }

    [Fact]
    public void Satiety_50_and_3000_minutes_reach_exactly_zero_and_the_next_minute_shows_the_death_view()
    {
        // 3000 minutes / 60 = 50 points, which uses up the saved 50 exactly. Zero alone is not
        // death: the view waits for the minute that would take satiety below it.
        var world = PetWorld.Returning(TimeSpan.FromDays(3), TimeSpan.FromMinutes(3000), energy: 50f, withDialogs: true).Launch();

        Assert.Equal(0f, world.Presenter.Energy);
        Assert.False(world.DeathShown);

        world.PlayMinute();

        Assert.Equal(0f, world.Presenter.Energy);
        Assert.True(world.DeathShown);
    }

    [Fact]
    public void Satiety_50_and_3001_minutes_show_the_death_view_at_launch()
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(3), TimeSpan.FromMinutes(3001), energy: 50f, withDialogs: true).Launch();

        Assert.Equal(0f, world.Presenter.Energy);
        Assert.True(world.DeathShown);
        // The fallback of -1 separates a saved zero from a missing key.
        Assert.Equal(0f, world.Prefs.GetFloat("LAST_ENERGY", -1f));
    }

    [Fact]
    public void A_pet_ten_days_old_grows_a_point_at_launch_and_a_point_more_every_minute()
    {
        var world = PetWorld.Returning(TimeSpan.FromMinutes(14400), TimeSpan.Zero, sizeRate: 150f).Launch();

        Assert.Equal(151f, world.Presenter.SizeRate, 3);
        Assert.Equal("11", world.Ui.lifeTime!.Text);

        world.PlayMinute();

        // The lower end lies above 152, so a second step of exactly one point from 151 would fail:
        // growth per minute rises slightly with age.
        Assert.InRange(world.Presenter.SizeRate, 152.00001f, 152.01f);
        Assert.Equal(world.Presenter.SizeRate, world.Prefs.GetFloat("LAST_SIZE_RATE"));
        // Dividing by ArtScale takes out the scale the art has of its own, leaving the factor that
        // comes from the size rate.
        Assert.Equal(world.Presenter.SizeRate / 100f, world.Pet.Transform.LocalScale.Y / world.ArtScale.Y, 4);
    }

    /// <summary>
    /// The text is the rounded age in days plus one: 11.9 h is 0.496 days, giving 0 + 1; 12 h is
    /// 0.5, giving 1 + 1; 59.9 h is 2.496, giving 2 + 1. The 12 h row is the one that rules out
    /// rounding halves to even, which would show 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, "1")]
    [InlineData(11.9, "1")]
    [InlineData(12.0, "2")]
    [InlineData(36.0, "3")]
    [InlineData(59.9, "3")]
    public void The_days_text_counts_from_one_and_rounds_halves_away_from_zero(double hoursOld, string expected)
    {
        var world = PetWorld.Returning(TimeSpan.FromHours(hoursOld), TimeSpan.Zero).Launch();

        Assert.Equal(expected, world.Ui.lifeTime!.Text);
    }

    [Fact]
    public void The_size_rate_stops_at_200()
    {
        // One point of growth would make 200.5, so the cap already acts at launch and the next
        // minute must not pass it either.
        var world = PetWorld.Returning(TimeSpan.FromMinutes(14400), TimeSpan.Zero, sizeRate: 199.5f).Launch();
        Assert.Equal(200f, world.Presenter.SizeRate);

        world.PlayMinute();

        Assert.Equal(200f, world.Presenter.SizeRate);
    }

    [Fact]
    public void Closeness_is_restored_not_advanced_and_a_change_is_saved()
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(4), TimeSpan.FromHours(1), closeness: 30).Launch();
        world.PlayMinute();
        world.PlayMinute();
        Assert.Equal(30, world.Presenter.Closeness);

        world.Status.AddCloseness(2);

        Assert.Equal(32, world.Presenter.Closeness);
        Assert.Equal(32, world.Prefs.GetInt("LAST_CLOSENESS"));
        Assert.Equal("32", world.Ui.closeness!.Text);
    }

    /// <summary>
    /// The rows -3 and 0 both store 0 but differ in death, so death has to be judged on the written
    /// value before it is clamped.
    /// </summary>
    [Theory]
    [InlineData(105f, 100f, false)]
    [InlineData(-3f, 0f, true)]
    [InlineData(0f, 0f, false)]
    public void Satiety_writes_are_clamped_and_only_a_fall_below_zero_shows_the_death_view(float written, float stored, bool dead)
    {
        var world = PetWorld.Create(withDialogs: true).Launch();

        world.Presenter.Energy = written;

        Assert.Equal(stored, world.Presenter.Energy);
        Assert.Equal(dead, world.DeathShown);
    }

    [Theory]
    [InlineData(98, 5, 100)]
    [InlineData(3, -5, 0)]
    public void Closeness_changes_stay_within_0_and_100(int start, int change, int expected)
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(1), TimeSpan.Zero, closeness: start).Launch();

        world.Status.AddCloseness(change);

        Assert.Equal(expected, world.Presenter.Closeness);
    }
}
