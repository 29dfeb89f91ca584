// Stand-in until the owner's version lands.
using Roundkin.Game.Ui;

namespace Roundkin.Game.Game;

public sealed class GameMgr : SceneSingleton<GameMgr>
{
    public UIManager? uimanager;

    public UIManager GetUIMgr() => uimanager!;
}
