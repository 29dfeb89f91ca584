// Stand-in until the owner's version lands.
using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Game;

public sealed class GameMgr : Component
{
    public OptionMgr? optionMgr;

    public static GameMgr? Instance => Runtime.Current.Scene.FindFirst<GameMgr>();

    public OptionMgr? GetOptMgr() => optionMgr;
}
