using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

public class TipsTests
{
    private readonly LanguageWorld _world;
    private readonly TipsMgr _tips;
    private readonly UIManager _ui;
    private readonly TextLabel _head;
    private readonly TextLabel _main;

    public TipsTests() : this(LocalizeUtil.LANG_EN)
    {
    }

    private TipsTests(string language, Random? random = null)
    {
        _world = new LanguageWorld("en-US", current: language, random: random);
        var scene = _world.Runtime.Scene;
        var mgr = scene.Create("GameMgr").AddComponent<GameMgr>();
        var screen = scene.Create("UIManager");
        _ui = screen.AddComponent<UIManager>();
        _head = scene.Create("TipsHead", screen).AddComponent<TextLabel>();
        _main = scene.Create("TipsMain", screen).AddComponent<TextLabel>();
        _tips = scene.Create("TipsMgr").AddComponent<TipsMgr>();
        _ui.tipsHead = _head;
        _ui.tipsMain = _main;
        _ui.tipsMgr = _tips;
        mgr.uimanager = _ui;
    }

    private void SetFlags(params (int Id, int Value)[] flags)
    {
        foreach (var (id, value) in flags) _world.Prefs.SetInt("KEY_TIPS" + id, value);
    }

    private void Launch()
    {
        _world.Runtime.StartScene();
        _world.Frame();
    }

    [Fact]
    public void First_launch_opens_tip_zero_and_marks_it_seen()
    {
        Launch();

        Assert.Equal("About \"Food\"", _head.Text);
        Assert.Equal("Let's give food cucumber. He loves it", _main.Text);
        Assert.Equal(1, _world.Prefs.GetInt("KEY_TIPS0"));
        Assert.False(_world.Prefs.HasKey("KEY_TIPS1"));
    }

    [Fact]
    public void A_missing_middle_flag_still_opens_the_viewer()
    {
        SetFlags((0, 1), (1, 1), (2, 1), (4, 1));
        Assert.False(_tips.allViewed());

        Launch();

        Assert.Equal("About \"Food\"", _head.Text);
    }

    [Fact]
    public void With_all_five_seen_nothing_opens()
    {
        SetFlags((0, 1), (1, 1), (2, 1), (3, 1), (4, 1));

        Launch();

        Assert.True(_tips.allViewed());
        Assert.Equal("", _head.Text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Any_non_zero_flag_counts_as_seen(int stored, bool seen)
    {
        SetFlags((3, stored));

        Assert.Equal(seen, _tips.isViewed(3));
    }

    [Fact]
    public void A_random_tip_with_zero_to_three_seen_is_tip_four()
    {
        SetFlags((0, 1), (1, 1), (2, 1), (3, 1));
        _world.Runtime.StartScene();

        _ui.OnViewTips(TipsMgr.RandomTip);

        Assert.Equal("How to get \"Shrimp\"", _head.Text);
        Assert.True(_tips.allViewed());
    }

    [Fact]
    public void Showing_tip_three_writes_its_text_and_its_flag()
    {
        _world.Runtime.StartScene();

        _ui.OnViewTips(3);

        Assert.Equal("Increase \"Closeness\"", _head.Text);
        Assert.Equal("He does a lot of things when you get close to him", _main.Text);
        Assert.Equal(1, _world.Prefs.GetInt("KEY_TIPS3"));
    }

    [Theory]
    [InlineData(LocalizeUtil.LANG_JP, "「えさ」について", "えさのキュウリをあげよう\nキュウリが大好物なんだよ")]
    [InlineData(LocalizeUtil.LANG_EN, "About \"Food\"", "Let's give food cucumber. He loves it")]
    [InlineData(LocalizeUtil.LANG_KO, "About \"Food\"", "Let's give food cucumber. He loves it")]
    [InlineData(LocalizeUtil.LANG_ZH_TW, "About \"Food\"", "Let's give food cucumber. He loves it")]
    public void Japanese_shows_the_japanese_texts_and_every_other_language_the_english(string language, string title, string content)
    {
        var tips = new TipsTests(language);

        tips.Launch();

        Assert.Equal(title, tips._head.Text);
        Assert.Equal(content, tips._main.Text);
    }

    [Fact]
    public void The_texts_are_the_five_tips_in_both_languages()
    {
        Assert.Equal(5, Const.TipsTitle.Count);
        Assert.Equal(5, Const.TipsContent.Count);
        Assert.Equal("「エビ」を手に入れるには", Const.TipsTitle[4]);
        Assert.Equal("動画を見てエビを入手できる。そのほかにもエビが回復する方法がある", Const.TipsContent[4]);
        Assert.Equal("About \"Satiety\"", Const.TipsTitle_En[1]);
        Assert.Equal("You can get the shrimp by watching the video. There are other ways for shrimp to recover.", Const.TipsContent_En[4]);
    }

    [Fact]
    public void An_id_outside_the_tips_is_logged_and_shows_tip_zero()
    {
        _world.Runtime.StartScene();

        _ui.OnViewTips(7);

        Assert.Equal("About \"Food\"", _head.Text);
        Assert.Contains(_world.Runtime.Log.Lines, l => l.Text.Contains("no tip 7"));
    }
}
