
/*
 * Checks the text that the main screen's status labels show for size, satiety, closeness, days and
 * name. Most tests launch a world, call one of the UI's setters and read the label back; the
 * saved-name test instead fills the store before the world is created.
 */
namespace Roundkin.Game.Tests.Screen;

public sealed class StatusLabelTests
{
    /// <summary>
    /// The cases lie on the line (rate - 80) / 20: 110 gives 1.50 and 60 gives -1.00, so rates
    /// under 80 go negative rather than stopping at zero.
    /// </summary>
    [Theory]
    [InlineData(100f, "1.00")]
    [InlineData(110f, "1.50")]
    [InlineData(120f, "2.00")]
    [InlineData(80f, "0.00")]
    [InlineData(60f, "-1.00")]
    [InlineData(200f, "6.00")]
    public void Size_shows_the_factor_of_the_starting_size(float rate, string shown)
    {
        // Fixes the culture, since the expected texts use a decimal point.
        using var _ = new CultureScope("en-US");
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.SetSize(rate);
        Assert.Equal(shown, world.Ui.size!.Text);
    }

    /// <summary>
    /// 2.5 is the telling case: rounding half to even would show 2.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(100f, "100")]
    [InlineData(49.4f, "49")]
    [InlineData(49.6f, "50")]
    [InlineData(2.5f, "3")]
    public void Satiety_shows_a_whole_number_rounded_half_away_from_zero(float value, string shown)
    {
        using var _ = new CultureScope("en-US");
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.SetEnergy(value);
        Assert.Equal(shown, world.Ui.energy!.Text);
    }

    [Fact]
    public void Closeness_days_and_name_show_as_given()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.SetCloseness(42);
        world.Ui.SetLifeTime("3");
        world.Ui.SetName("ころ");
        Assert.Equal("42", world.Ui.closeness!.Text);
        Assert.Equal("3", world.Ui.lifeTime!.Text);
        Assert.Equal("ころ", world.Ui.NameLabel!.Text);
    }

    [Theory]
    [InlineData(null, "ぺぼっこ")]
    [InlineData("まる", "まる")]
    public void The_name_label_shows_the_saved_name_from_creation(string? saved, string shown)
    {
        var prefs = ScreenWorld.TipsRead();
        // A null case leaves the key unset, which exercises the default name.
        if (saved != null) prefs.SetString("KEY_NAME", saved);
        var world = ScreenWorld.Create(prefs);
        world.Runtime.StartScene();
        Assert.Equal(shown, world.Ui.NameLabel!.Text);
    }

    [Fact]
    public void A_long_name_stays_on_one_line_and_shrinks_to_fit_its_plate()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.SetName("WWWWWWWWWWWW");
        var label = world.Ui.NameLabel!;
        Assert.False(label.Wrap);
        // Checks the settings that permit shrinking, not a measured width.
        Assert.True(label.MinFontSize < label.FontSize);
    }
}
