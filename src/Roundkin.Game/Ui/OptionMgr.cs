// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Ui;

public sealed class OptionMgr : Component
{
    public void LoadBGMSetting()
    {
    }
}
