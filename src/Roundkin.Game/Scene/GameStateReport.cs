// Stand-in until the owner's version lands.
using System.Text.Json;
using System.Text.Json.Nodes;
using Roundkin.Engine;

namespace Roundkin.Game.Scene;

/// <summary>
/// Renders a report as indented JSON under a fixed set of keys, with the text of the runtime's log
/// lines in the order the log yields them.
/// </summary>
public static class GameStateReport
{
    public static string ToJson(Runtime runtime)
    {
        var log = new JsonArray();
        foreach (var line in runtime.Log.Lines) log.Add(line.Text);
        // JsonObject keeps insertion order, so the keys are written as listed; a null value still
        // writes its key.
        var report = new JsonObject
        {
            ["state"] = null,
            ["energy"] = null,
            ["sizeRate"] = null,
            ["closeness"] = null,
            ["foodCount"] = null,
            ["ebiCount"] = null,
            ["page"] = null,
            ["openDialogs"] = new JsonArray(),
            ["language"] = null,
            ["bgm"] = null,
            ["labels"] = new JsonObject(),
            ["log"] = log,
        };
        return report.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
