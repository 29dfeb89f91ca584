/*
 * Runs the tips feature through a whole game scene and checks which tips count as seen, when the
 * viewer opens by itself, and what text it shows. Most tests build a world with `Game`, which can
 * store seen flags beforehand, then call `Launch` and read the result through the small accessors
 * or the preferences. Flags have to be in place before `Launch`, because the opening decision is
 * made while the scene starts. The last three tests leave the viewer aside and compare the
 * translated table, its English fallback and the text constants directly.
 */
using System.Globalization;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

/// <summary>The tips through the whole scene: the memory of seen tips and the main screen's viewer.</summary>
public class TipsTests
{
    /// <summary>
    /// Each flag is stored under `KEY_TIPS` followed by its id, so (3, 1) becomes `KEY_TIPS3` = 1.
    /// An id left out has no key at all, which is how a test describes an unseen tip. The scene is
    /// not started here.
    /// </summary>
    private static LanguageWorld Game(string language = LocalizeUtil.LANG_EN, params (int Id, int Value)[] flags)
    {
        var world = new LanguageWorld("en-US", current: language, mainScene: true);
        foreach (var (id, value) in flags) world.Prefs.SetInt("KEY_TIPS" + id, value);
        return world;
    }

    /// <summary>
    /// Starts the scene and steps one frame, after which the tests expect the viewer to have opened
    /// or stayed shut.
    /// </summary>
    private static void Launch(LanguageWorld world)
    {
        world.Runtime.StartScene();
        world.Frame();
    }

    private static UIManager Screen(LanguageWorld world) => GameMgr.Instance(world.Runtime.Scene).GetUIMgr();

    private static TipsMgr Tips(LanguageWorld world) => Screen(world).tipsMgr!;

    private static bool ViewerOpen(LanguageWorld world) => Screen(world).viewTips!.IsShown;

    private static string Title(LanguageWorld world) => Screen(world).tipsHead!.Text;

    [Fact]
    public void First_launch_opens_tip_zero_and_marks_it_seen()
    {
        var world = Game();

        Launch(world);

        Assert.True(ViewerOpen(world));
        Assert.Equal("About \"Food\"", Title(world));
        Assert.Equal("Let's give food cucumber. He loves it", Screen(world).tipsMain!.Text);
        Assert.Equal(1, world.Prefs.GetInt("KEY_TIPS0"));
        // Opening the viewer marks only the tip on display: the key for tip 1 must be absent, not
        // merely zero.
        Assert.False(world.Prefs.HasKey("KEY_TIPS1"));
    }

    [Fact]
    public void A_missing_middle_flag_still_opens_the_viewer_on_tip_zero()
    {
        // Only id 3 is missing, yet the viewer is expected on tip 0, so the launch tip is not the
        // first unseen one.
        var world = Game(LocalizeUtil.LANG_EN, (0, 1), (1, 1), (2, 1), (4, 1));
        Assert.False(Tips(world).allViewed());

        Launch(world);

        Assert.True(ViewerOpen(world));
        Assert.Equal("About \"Food\"", Title(world));
    }

    [Fact]
    public void With_all_five_seen_nothing_opens()
    {
        var world = Game(LocalizeUtil.LANG_EN, (0, 1), (1, 1), (2, 1), (3, 1), (4, 1));

        Launch(world);

        Assert.True(Tips(world).allViewed());
        Assert.False(ViewerOpen(world));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Any_non_zero_flag_counts_as_seen(int stored, bool seen)
    {
        // The scene is not launched, so the answer depends on the stored value alone and not on a
        // tip marked while opening.
        var world = Game(LocalizeUtil.LANG_EN, (3, stored));

        Assert.Equal(seen, Tips(world).isViewed(3));
    }

    [Fact]
    public void Flags_of_two_and_minus_one_count_towards_all_seen()
    {
        // Only ids 2 and 4 hold exactly 1. A check for equality with 1 would leave three tips
        // unseen and open the viewer.
        var world = Game(LocalizeUtil.LANG_EN, (0, 2), (1, -1), (2, 1), (3, 7), (4, 1));

        Launch(world);

        Assert.False(ViewerOpen(world));
    }

    [Fact]
    public void A_random_tip_with_zero_to_three_seen_is_tip_four()
    {
        // Leaving only id 4 unseen makes the random choice predictable. Launch still opens tip 0
        // first, as not all are seen.
        var world = Game(LocalizeUtil.LANG_EN, (0, 1), (1, 1), (2, 1), (3, 1));
        Launch(world);

        // Passing -1 asks for a random tip rather than a given id.
        Screen(world).OnViewTips(-1);

        Assert.Equal("How to get \"Shrimp\"", Title(world));
        // Showing tip 4 wrote the last missing flag.
        Assert.True(Tips(world).allViewed());
    }

    [Fact]
    public void Next_and_close_work_from_the_dialog_buttons()
    {
        var world = Game();
        Launch(world);
        world.RunSeconds(0.5);

        world.Click("TipsNextButton");
        world.RunSeconds(0.5);
        Assert.Equal("About \"Satiety\"", Title(world));
        Assert.Equal(1, world.Prefs.GetInt("KEY_TIPS1"));

        world.Click("TipsCloseButton");
        world.RunSeconds(0.5);
        Assert.False(ViewerOpen(world));
        Assert.False(Screen(world).viewTips!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The world's culture stays en-US in each case, so the words on screen must follow the chosen
    /// language and not the system one.
    /// </summary>
    [Theory]
    [InlineData(LocalizeUtil.LANG_JP, "「えさ」について", "えさのキュウリをあげよう\nキュウリが大好物なんだよ")]
    [InlineData(LocalizeUtil.LANG_EN, "About \"Food\"", "Let's give food cucumber. He loves it")]
    [InlineData(LocalizeUtil.LANG_KO, "“먹이”에 대해", "먹이로 오이를 주세요\n오이를 정말 좋아해요")]
    [InlineData(LocalizeUtil.LANG_SP, "Sobre la “comida”", "Dale pepinos para comer\n¡Son su comida favorita!")]
    [InlineData(LocalizeUtil.LANG_ZH_CH, "关于“食物”", "喂它吃黄瓜吧\n黄瓜是它最爱吃的")]
    [InlineData(LocalizeUtil.LANG_ZH_TW, "關於「食物」", "餵牠吃小黃瓜吧\n小黃瓜是牠最愛吃的")]
    public void Each_language_shows_the_tips_in_its_own_words(string language, string title, string content)
    {
        var world = Game(language);

        Launch(world);

        Assert.Equal(title, Title(world));
        Assert.Equal(content, Screen(world).tipsMain!.Text);
    }

    [Fact]
    public void A_language_without_a_translated_tip_reads_the_english_one()
    {
        // Covers two kinds of gap: title 2 has a row whose cells are all empty, while content 3
        // has no row. Both must give the English text.
        var table = StringTable.Parse("key\tJapanese\tEnglish\tKorean\ntips.title.2\t\t\t\n");
        var korean = new LocalizationService(table, null, CultureInfo.GetCultureInfo("ko-KR"), null);

        Assert.Equal("About \"Closeness\"", TranslatedTexts.TipTitle(2, japanese: false, korean));
        Assert.Equal("He does a lot of things when you get close to him", TranslatedTexts.TipContent(3, japanese: false, korean));
    }

    [Fact]
    public void The_table_holds_the_game_s_own_japanese_and_english_tips_and_share_text()
    {
        var world = Game();
        var service = world.Service;
        var japanese = new List<string>();
        var english = new List<string>();
        foreach (var language in new[] { LocalizeUtil.LANG_JP, LocalizeUtil.LANG_EN })
        {
            service.SetCurrentLanguage(language);
            var texts = language == LocalizeUtil.LANG_JP ? japanese : english;
            // Adds title then content for each id, then the share text, giving eleven entries per
            // language. The expected sequences below interleave the constants in the same order.
            for (int id = 0; id < 5; id++)
            {
                texts.Add(service.Get(TranslatedTexts.TipTitleKey + id));
                texts.Add(service.Get(TranslatedTexts.TipContentKey + id));
            }
            texts.Add(service.Get(TranslatedTexts.ShareTextKey));
        }

        var share = world.Runtime.Scene.Create("ShareMgr").AddComponent<ShareMgr>();
        Assert.Equal(Enumerable.Range(0, 5).SelectMany(id => new[] { Const.TipsTitle[id], Const.TipsContent[id] }).Append(share.shareText), japanese);
        Assert.Equal(Enumerable.Range(0, 5).SelectMany(id => new[] { Const.TipsTitle_En[id], Const.TipsContent_En[id] }).Append(share.shareText_en), english);
        // A lookup that logged a message would fail here even if its text matched.
        Assert.Empty(world.Log.Messages);
    }

    /// <summary>
    /// Pins the constants to literal text. Since the previous test compares the table with these
    /// constants, rewording a Japanese or English tip means changing the table, the constant and
    /// the literal here together.
    /// </summary>
    [Fact]
    public void The_texts_are_the_five_tips_in_both_languages()
    {
        Assert.Equal(
            ["「えさ」について", "「満腹度」について", "「親密度」について", "「親密度」をあげよう", "「エビ」を手に入れるには"],
            Const.TipsTitle);
        Assert.Equal(
            ["えさのキュウリをあげよう\nキュウリが大好物なんだよ", "えさをあげずに何日かたつと死んでしまう", "「エビ」をあげると親密度が上がる",
             "親密になると、色々な行動をしてくれる", "動画を見てエビを入手できる。そのほかにもエビが回復する方法がある"],
            Const.TipsContent);
        Assert.Equal(
            ["About \"Food\"", "About \"Satiety\"", "About \"Closeness\"", "Increase \"Closeness\"", "How to get \"Shrimp\""],
            Const.TipsTitle_En);
        Assert.Equal(
            ["Let's give food cucumber. He loves it", "He will die after a few days without feeding", "Feeding \"shrimp\" increases closeness",
             "He does a lot of things when you get close to him", "You can get the shrimp by watching the video. There are other ways for shrimp to recover."],
            Const.TipsContent_En);
    }
}
