/*
 * Pins the texts and numbers under which the game saves its values. A save is found again only by
 * the same key text, so a changed constant would make existing saves read as missing. The tests
 * compare the constants with literals, then write through the game's components and look at the
 * store itself.
 */
using Roundkin.Game.Audio;
using Roundkin.Game.Game;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Game;

public class SavedKeysTests
{
    [Fact]
    public void The_shared_key_texts_are_their_names_except_the_food_clock()
    {
        Assert.Equal(
            ["SOUND_CONFIG", "KEY_BGM", "KEY_NAME", "ぺぼっこ"],
            [Const.SOUND_CONFIG, Const.KEY_BGM, Const.KEY_NAME, Const.DefaultName]);
        Assert.Equal(
            ["KEY_START_TIME", "KEY_LAST_ACCESS_TIME", "KEY_GAME_MODE", "KEY_EBI_UPDATE", "KEY_SPAWN_OBJ", "FOOD_TIME", "KEY_LAST_EBI_TIME"],
            [TimeUtil.KEY_START_TIME, TimeUtil.KEY_LAST_ACCESS_TIME, TimeUtil.KEY_GAME_MODE, TimeUtil.KEY_EBI_UPDATE, TimeUtil.KEY_SPAWN_OBJ, TimeUtil.KEY_FOOD_TIME, TimeUtil.KEY_LAST_EBI_TIME]);
        // The mode is saved as its number, so reordering the members would change the meaning of
        // existing saves.
        Assert.Equal([0, 1, 2], new[] { TimeUtil.Mode.Init, TimeUtil.Mode.LIVE, TimeUtil.Mode.End }.Select(m => (int)m));
    }

    [Fact]
    public void Indexed_keys_end_in_the_plain_decimal_index()
    {
        var game = new TestGame();
        var tips = game.Runtime.Scene.Create("Tips").AddComponent<TipsMgr>();

        // The index follows the key with no separator or padding, so 3 gives KEY_TIPS3.
        tips.SaveViewedTips(3);
        TimeUtil.Of(game.Runtime).UpdateSpawnObjTime(0);

        Assert.True(game.Prefs.HasKey("KEY_TIPS3"));
        Assert.True(game.Prefs.HasKey("KEY_SPAWN_OBJ0"));
    }

    [Fact]
    public void After_the_store_is_cleared_name_sound_and_tips_read_as_on_a_first_launch()
    {
        var game = new TestGame();
        var options = game.Runtime.Scene.Create("Options").AddComponent<OptionMgr>();
        var sound = game.Runtime.Scene.Create("Sound").AddComponent<SoundControl>();
        var tips = game.Runtime.Scene.Create("Tips").AddComponent<TipsMgr>();
        game.Prefs.SetString(Const.KEY_NAME, "Maru");
        // A stored 1 turns the sound off, while a missing value reads as on.
        game.Prefs.SetInt(Const.SOUND_CONFIG, 1);
        for (var i = 0; i < 5; i++) tips.SaveViewedTips(i);
        Assert.Equal(("Maru", false, true), (options.LoadName(), sound.isSoundEnabled(), tips.allViewed()));

        game.Prefs.DeleteAll();

        // The same components are asked again, so they must read the store each time and not hold
        // the earlier values.
        Assert.Equal("ぺぼっこ", options.LoadName());
        Assert.True(sound.isSoundEnabled());
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(tips.isViewed(i)));
    }
}
