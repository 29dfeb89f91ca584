using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Ui;

/// <summary>
/// Remembers which of the five tips the player has read and opens the viewer on the first tip
/// at every launch until all of them have been read.
/// </summary>
public sealed class TipsMgr : Component
{
    // The launch check always covers these five; it does not follow the text lists on purpose.
    private const int TipCount = 5;

    public readonly string KEY_TIPS = "KEY_TIPS";

    protected override void Start()
    {
        if (!allViewed()) GameMgr.Instance(Scene).GetUIMgr().OnViewTips(0);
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
    public bool isViewed(int id) => Runtime.Prefs.GetInt(Key(id), 0) != 0;

    public void SaveViewedTips(int id) => Runtime.Prefs.SetInt(Key(id), 1);

    private string Key(int id) => KEY_TIPS + id.ToString(CultureInfo.InvariantCulture);
}
