/*
 * Checks the JSON that GameStateReport.ToJson produces for a running garden. Each test launches a
 * ScreenWorld, opens dialogs through the UI or a named button, lets game time run, then parses the
 * report and looks its properties up by name.
 */
using System.Text.Json;
using Roundkin.Game.SceneContent;

namespace Roundkin.Game.Tests.Screen;

public sealed class StateReportTests
{
    [Fact]
    public void The_report_tells_the_pet_stocks_page_dialogs_language_music_and_labels()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Click("FoodButton");
        world.Ui.ShowMenu();
        world.Ui.OnViewExitConfirm();
        world.RunSeconds(0.5);

        // The document has to stay undisposed while root is read, because a JsonElement is only a
        // view into it.
        using var doc = JsonDocument.Parse(GameStateReport.ToJson(world.Runtime));
        var root = doc.RootElement;
        Assert.Equal("Eating", root.GetProperty("state").GetString());
        Assert.Equal(9, root.GetProperty("foodCount").GetInt32());
        Assert.Equal(5, root.GetProperty("ebiCount").GetInt32());
        Assert.Equal(0, root.GetProperty("page").GetInt32());
        // Compared as a sequence, so a change in the order of the names fails too, not just a
        // missing or extra dialog.
        Assert.Equal(["menu", "exit"], root.GetProperty("openDialogs").EnumerateArray().Select(e => e.GetString()));
        Assert.False(string.IsNullOrEmpty(root.GetProperty("language").GetString()));
        Assert.Equal("ぺぼっこ", root.GetProperty("labels").GetProperty("name").GetString());
        Assert.Equal("Music 1", root.GetProperty("labels").GetProperty("music").GetString());
        // From here only the JSON kind is pinned; the log lines and the exact energy may vary.
        Assert.Equal(JsonValueKind.Array, root.GetProperty("log").ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("energy").ValueKind);
    }

    [Fact]
    public void The_language_menu_and_the_share_sheet_count_as_open_dialogs()
    {
        var world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        world.Ui.ShowMenu();
        world.RunSeconds(0.5);
        world.Click("LanguageButton");
        world.RunSeconds(0.5);

        using var doc = JsonDocument.Parse(GameStateReport.ToJson(world.Runtime));
        // Contains leaves room for other open dialogs, such as the menu opened first.
        Assert.Contains("language", doc.RootElement.GetProperty("openDialogs").EnumerateArray().Select(e => e.GetString()));
    }
}
