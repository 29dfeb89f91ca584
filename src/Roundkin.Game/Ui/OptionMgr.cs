// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Ui;

/// <summary>The options menu.</summary>
public class OptionMgr : Component
{
    public void LoadBGMSetting()
    {
    }
}
