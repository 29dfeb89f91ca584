/*
 * Takes a snapshot of the running scene as indented JSON for testing. Each call looks the
 * components up afresh, gathers the shown dialogs, label texts and log lines into nodes of their
 * own, then joins them with the pet's and garden's values in one object. A component that is not
 * in the scene gives null values instead of an exception, so a partly built scene can still be
 * reported.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Roundkin.Engine;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.Ui;

namespace Roundkin.Game.SceneContent;

/// <summary>What a tester needs to see of a running game, as one JSON object.</summary>
public static class GameStateReport
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        // Names and texts stay readable (ぺぼっこ, not \u307A…).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scene;
        var presenter = scene.FindFirst<PebboPresenter>();
        var food = scene.FindFirst<FoodManager>();
        var ebi = scene.FindFirst<EbiManager>();
        var ui = scene.FindFirst<UIManager>();
        var music = scene.FindFirst<BgmManager>();
        var options = scene.FindFirst<OptionMgr>();

        var dialogs = new JsonArray();
        if (ui != null)
        {
            // The table's order is the order of the names in the report: with the exit question
            // over the menu it gives "menu", then "exit". Without a UIManager the list stays
            // empty, for the language and share views too.
            foreach (var (name, view) in new (string, AnimatedView?)[]
            {
                ("menu", ui.viewMenu), ("name", ui.viewName), ("ad", ui.viewAD),
                ("exit", ui.viewExit), ("dead", ui.viewDead), ("tips", ui.viewTips),
                ("language", scene.FindFirst<LanguageMenu>()?.view), ("share", scene.FindFirst<ShareSheet>()?.view),
            })
            {
                if (view is { IsShown: true }) dialogs.Add(name);
            }
        }

        // These are the texts as the labels hold them, so they can be compared with the raw
        // numbers in the report below. The save notice counts only while it has a ShownKey;
        // otherwise its entry is null.
        var labels = new JsonObject
        {
            ["name"] = ui?.NameLabel?.Text,
            ["energy"] = ui?.energy?.Text,
            ["size"] = ui?.size?.Text,
            ["closeness"] = ui?.closeness?.Text,
            ["lifeTime"] = ui?.lifeTime?.Text,
            ["ebiCount"] = ebi?.textEbiCount?.Text,
            ["music"] = options?.textBGM?.Text,
            ["saveNotice"] = scene.FindFirst<SaveNotice>() is { ShownKey: not null } notice ? notice.text?.GetComponent<TextLabel>()?.Text : null,
        };

        // The clip's name only while its source is playing; a stopped or missing source gives
        // null.
        var playing = music?.CurrentAudioSource is { IsPlaying: true } source ? source.Clip?.Name : null;

        var log = new JsonArray();
        foreach (var line in runtime.Log.Lines) log.Add(line.ToString());

        // A null value keeps its key and is written as null, so the set of keys stays the same
        // from one report to the next.
        var report = new JsonObject
        {
            ["state"] = presenter?.GetState().ToString(),
            ["energy"] = presenter?.Energy,
            ["sizeRate"] = presenter?.SizeRate,
            ["closeness"] = presenter?.Closeness,
            ["foodCount"] = food?.GetFoodCount(),
            ["ebiCount"] = ebi?.EbiCount,
            ["page"] = ui?.GetPageIndex(),
            // Where the garden stands between its first page (0) and its last (1), mid-drag included.
            ["gardenScroll"] = ui?._snapScroll?.HorizontalNormalizedPosition,
            ["gardenDragged"] = ui?._snapScroll?.isDragging(),
            ["openDialogs"] = dialogs,
            ["language"] = runtime.Localization.CurrentLanguage,
            ["bgm"] = playing,
            ["quitRequested"] = runtime.QuitRequested,
            ["labels"] = labels,
            ["log"] = log,
        };
        return report.ToJsonString(Options);
    }
}
