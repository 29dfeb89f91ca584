using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>
/// Remembers which of the five tips the player has read and opens the viewer on the first tip
/// at every launch until all of them have been read. Also chooses the tip the viewer shows and
/// gives its texts, so the viewer only lays them out.
/// </summary>
public sealed class TipsMgr : Component
{
    // The launch check always covers these five; it does not follow the text lists on purpose.
    private const int TipCount = 5;

    /// <summary>Asks for a random tip, preferring unread ones.</summary>
    public const int RandomTip = -1;

    public readonly string KEY_TIPS = "KEY_TIPS";

    protected override void Start()
    {
        if (!allViewed()) GameMgr.Instance.GetUIMgr().OnViewTips(0);
    }

    public bool allViewed()
    {
        for (var id = 0; id < TipCount; id++)
        {
            if (!isViewed(id)) return false;
        }
        return true;
    }

    /// <summary>Any non-zero flag counts as read.</summary>
    public bool isViewed(int id) => Runtime.Current.Prefs.GetInt(Key(id), 0) != 0;

    public void SaveViewedTips(int id) => Runtime.Current.Prefs.SetInt(Key(id), 1);

    /// <summary>
    /// The tip to show for <paramref name="id"/>: itself, or for <see cref="RandomTip"/> a random
    /// tip that is not read yet (any tip once all are read). An id outside the lists is logged and
    /// shows tip 0, so a bad binding never breaks the dialog.
    /// </summary>
    public int ChooseTip(int id)
    {
        var count = Const.TipsTitle.Count;
        if (id == RandomTip)
        {
            var random = Runtime.Current.Random;
            var all = allViewed();
            id = random.Next(count);
            // At least one tip of the five is unread here, so the draws end.
            while (!all && isViewed(id)) id = random.Next(count);
            return id;
        }
        if (id < 0 || id >= count)
        {
            Runtime.Current.Log.Write(Engine.Diagnostics.LogLevel.Error, $"There is no tip {id}; showing tip 0.");
            return 0;
        }
        return id;
    }

    /// <summary>The tip's title: Japanese when the interface is Japanese, English for every other language.</summary>
    public static string Title(int id) => (IsJapanese() ? Const.TipsTitle : Const.TipsTitle_En)[id];

    /// <summary>The tip's text, in the same language as <see cref="Title"/>.</summary>
    public static string Content(int id) => (IsJapanese() ? Const.TipsContent : Const.TipsContent_En)[id];

    private static bool IsJapanese() => LocalizeUtil.Instance is { } util && util.isJapanese();

    private string Key(int id) => KEY_TIPS + id.ToString(CultureInfo.InvariantCulture);
}
