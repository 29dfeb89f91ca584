// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;
using System.Globalization;

namespace Roundkin.Game.Ui;

public class UIManager : Component
{
    public TextLabel? tipsHead;
    public TextLabel? tipsMain;
    public TipsMgr? tipsMgr;

    public SceneObject? viewTips;

    public void OnViewTips(int id)
    {
        id = tipsMgr != null ? tipsMgr.ChooseTip(id) : Math.Max(id, 0);
        if (tipsHead != null) tipsHead.Text = TipsMgr.Title(id);
        if (tipsMain != null) tipsMain.Text = TipsMgr.Content(id);
        tipsMgr?.SaveViewedTips(id);
        viewTips?.SetActive(true);
    }

    public void OnNextTips()
    {
    }

    public void OnHideTips() => viewTips?.SetActive(false);

    public SceneObject? bgBlackAD;

    internal int ShinyHeartCount { get; private set; }

    public void OnShowAdConfirm()
    {
        SE_Click();
        bgBlackAD?.SetActive(true);
    }

    public void OnHideAdConfirm()
    {
        SE_Click();
        bgBlackAD?.SetActive(false);
    }

    public void ShinyHeart() => ShinyHeartCount++;

    public void SE_Click() => SoundControl.Instance.playSE(Const.SE_Click, false);

    public void SE_Pebbo() => SoundControl.Instance.playSE(Const.SE_Pebbo, false);

    public TextLabel? energy;
    public TextLabel? size;
    public TextLabel? closeness;
    public TextLabel? lifeTime;
    public SceneObject? bgBlackDead;

    public void SetEnergy(float val)
    {
        if (energy != null) energy.Text = Math.Round(val, MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.CurrentCulture);
    }

    public void SetSize(float val)
    {
        if (size != null) size.Text = ((val - 100f) * 0.05f + 1f).ToString("F2", CultureInfo.CurrentCulture);
    }

    public void SetCloseness(int val)
    {
        if (closeness != null) closeness.Text = val.ToString(CultureInfo.CurrentCulture);
    }

    public void SetLifeTime(string val)
    {
        if (lifeTime != null) lifeTime.Text = val;
    }

    public void OnViewDead() => bgBlackDead?.SetActive(true);

    public int GetPageIndex() => 0;
}
