// Stand-in until the owner's version lands.
using System.Globalization;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>The main screen controller: status labels, death view, current page.</summary>
public sealed class UIManager : Component
{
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
