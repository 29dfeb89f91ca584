using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Ui;

/// <summary>Hands the game's promotional message, in the player's language, to the share sheet.</summary>
public sealed class ShareMgr : Component
{
    private string _appUrl = "";

    public readonly string shareText = "#ころぽっと\n のんびり、ぺぼっこと一緒に。\n ";
    public readonly string shareText_en = "#Roundkin\n Leisurely. Be with the korokin.\n ";

    /// <summary>Where the message is shown and passed on; set by the scene.</summary>
    public ShareSheet? shareSheet;

    /// <summary>The game's web page, a folder address ending in '/' (a setting).</summary>
    public string appUrl
    {
        get => _appUrl;
        set
        {
            var url = (value ?? "").Trim();
            if (url.Length > 0 && !url.EndsWith('/'))
            {
                // The language folder is appended directly, so a missing slash would glue it to the last segment.
                Runtime.Log.Write(LogLevel.Info, $"Share page address '{url}' does not end with '/'; adding one.");
                url += "/";
            }
            _appUrl = url;
        }
    }

    public void Share()
    {
        var message = ComposeMessage();
        if (shareSheet == null)
        {
            Runtime.Log.Write(LogLevel.Error, "ShareMgr has no share sheet; the message is not shown.");
            return;
        }
        shareSheet.Show(message);
    }

    /// <summary>The message as the share sheet receives it.</summary>
    public string ComposeMessage()
    {
        var japanese = LocalizeUtil.Instance(Scene).isJapanese();
        // The page has Japanese and English folders only; every translated message links the English one.
        var text = TranslatedTexts.ShareText(shareText, shareText_en, japanese, Runtime.Localization);
        return text + appUrl + (japanese ? "jp/\n" : "en/\n");
    }
}
