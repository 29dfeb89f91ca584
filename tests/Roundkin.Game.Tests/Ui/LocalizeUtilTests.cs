/*
 * Pins down which of two sources each language query reads: the service's current language or the
 * device's culture. The Japanese, English, Korean and Spanish queries follow the current language,
 * while the Chinese ones follow the device. Each test builds a LanguageWorld from a device culture
 * and usually a current language, then asks or switches through its LocalizeUtil. The last tests
 * cover which copy is kept across scene loads and how labels follow a switch.
 */
using Roundkin.Engine.Localization;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

public class LocalizeUtilTests
{
    [Fact]
    public void Japanese_current_language_makes_isJapanese_true()
    {
        var world = new LanguageWorld("en-US", current: LocalizeUtil.LANG_JP);

        Assert.True(world.Util.isJapanese());
        Assert.False(world.Util.isEnglish());
    }

    [Fact]
    public void Simplified_chinese_chosen_on_an_english_device_is_not_chinese_nor_japanese()
    {
        var world = new LanguageWorld("en-US", current: LocalizeUtil.LANG_ZH_CH);

        // The device is English, so the Chinese queries say no even though Simplified Chinese is
        // the current language; only getLang reports the choice.
        Assert.False(world.Util.isChinese());
        Assert.False(world.Util.isChineseCH());
        Assert.False(world.Util.isJapanese());
        Assert.Equal(LocalizeUtil.LANG_ZH_CH, world.Util.getLang());
    }

    [Fact]
    public void English_chosen_on_a_traditional_chinese_device_still_reads_the_device()
    {
        var world = new LanguageWorld("zh-TW", current: LocalizeUtil.LANG_EN);

        // Both sides can be true at once: the Chinese queries answer for the zh-TW device and
        // isEnglish for the choice. Callers that branch on them must mind the order in which they
        // ask.
        Assert.True(world.Util.isChineseTW());
        Assert.True(world.Util.isChinese());
        Assert.False(world.Util.isChineseCH());
        Assert.True(world.Util.isEnglish());
        Assert.Equal("zh-TW", world.Util.getSystemLang().Name);
    }

    [Fact]
    public void Without_japanese_in_the_service_isJapanese_is_false_whatever_the_current_language()
    {
        var world = new LanguageWorld("ja-JP", current: LocalizeUtil.LANG_JP, disabled: [LocalizeUtil.LANG_JP]);

        // The current name alone is not enough: isJapanese also needs Japanese among the service's
        // languages, which is disabled here.
        Assert.Equal(LocalizeUtil.LANG_JP, world.Util.getLang());
        Assert.False(world.Util.isJapanese());
    }

    /// <summary>
    /// Both region and script names count: zh-CN, zh-SG and zh-Hans are simplified, zh-HK and
    /// zh-Hant traditional. The current language stays Japanese throughout, so it cannot be the
    /// source of a yes.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", true, false)]
    [InlineData("zh-Hans", true, false)]
    [InlineData("zh-SG", true, false)]
    [InlineData("zh-HK", false, true)]
    [InlineData("zh-Hant", false, true)]
    [InlineData("ja-JP", false, false)]
    public void The_chinese_tests_follow_the_device_script(string device, bool simplified, bool traditional)
    {
        var world = new LanguageWorld(device, current: LocalizeUtil.LANG_JP);

        Assert.Equal(simplified, world.Util.isChineseCH());
        Assert.Equal(traditional, world.Util.isChineseTW());
        Assert.Equal(simplified || traditional, world.Util.isChinese());
    }

    /// <summary>
    /// Pairs each setter with the exact name the service uses; a new setter needs a row here to be
    /// tested.
    /// </summary>
    public static TheoryData<string, string> Setters => new()
    {
        { nameof(LocalizeUtil.setJapanese), "Japanese" },
        { nameof(LocalizeUtil.setEnglish), "English" },
        { nameof(LocalizeUtil.setKorea), "Korean" },
        { nameof(LocalizeUtil.setSpanish), "Spanish" },
        { nameof(LocalizeUtil.setChineseCH), "Chinese (Simplified)" },
        { nameof(LocalizeUtil.setChineseTW), "Chinese (Traditional)" },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Each_setter_switches_the_service_to_its_language(string setter, string language)
    {
        // Starts from another language than the one to be set, so a setter that did nothing would
        // be caught.
        var world = new LanguageWorld("en-US", current: language == "English" ? "Japanese" : "English");

        // The setter arrives as a name, so it is found by reflection; nameof in the table keeps
        // the names in step with the class.
        typeof(LocalizeUtil).GetMethod(setter)!.Invoke(world.Util, null);

        Assert.Equal(language, world.Service.CurrentLanguage);
        Assert.Equal(language, world.Util.getLang());
    }

    [Fact]
    public void The_queries_match_the_current_name_exactly()
    {
        var world = new LanguageWorld("en-US", current: LocalizeUtil.LANG_KO);

        Assert.True(world.Util.isKorea());
        Assert.False(world.Util.isSpanish());
        world.Util.setSpanish();
        Assert.True(world.Util.isSpanish());
        Assert.False(world.Util.isKorea());
    }

    [Fact]
    public void Only_the_registered_copy_survives_scene_loads()
    {
        var world = new LanguageWorld();
        // The world already has its registered copy. This later one is neither registered nor
        // marked to survive, yet it is not destroyed either.
        var second = world.Runtime.Scene.Create("AnotherLocalizeUtil").AddComponent<LocalizeUtil>();
        world.Runtime.StartScene();

        Assert.Same(world.Util, LocalizeUtil.Instance(world.Runtime.Scene));
        Assert.True(world.Util.SceneObject.SurvivesSceneLoads);
        Assert.False(second.SceneObject.SurvivesSceneLoads);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Every_label_with_a_key_changes_the_moment_the_language_does()
    {
        var world = new LanguageWorld("en-US", current: LocalizeUtil.LANG_EN);
        var shown = world.Runtime.Scene.Create("Shown");
        var shownLabel = shown.AddComponent<Roundkin.Engine.Ui.TextLabel>();
        shown.AddComponent<LocalizedText>().Key = "menu.close";
        var hidden = world.Runtime.Scene.Create("Hidden");
        var hiddenLabel = hidden.AddComponent<Roundkin.Engine.Ui.TextLabel>();
        hidden.AddComponent<LocalizedText>().Key = "tips.next";
        // Hidden before the scene starts, so this label has to pick up its text when it is first
        // shown.
        hidden.SetActive(false);
        world.Runtime.StartScene();
        Assert.Equal("Close", shownLabel.Text);

        world.Util.setKorea();

        // No frame runs between the switch and this check, so the visible label must change within
        // the call itself.
        Assert.Equal("닫기", shownLabel.Text);
        // The switch happened while this object was hidden; showing it must bring the Korean text,
        // not the earlier English one.
        hidden.SetActive(true);
        Assert.Equal("다음", hiddenLabel.Text);
    }
}
