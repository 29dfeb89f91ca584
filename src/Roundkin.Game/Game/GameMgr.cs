// Stand-in until the owner's version lands.
using Roundkin.Engine;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Game;

public sealed class GameMgr : Component
{
    public FoodManager? foodmanager;
    public EbiManager? ebimanager;
    public UIManager? uimanager;
    public PebboStatus? dstatus;
    public PebboPresenter? presenter;

    public static GameMgr Instance => Runtime.Current.Scene.FindFirst<GameMgr>()!;

    public FoodManager GetFoodMgr() => foodmanager!;
    public EbiManager GetEbiMgr() => ebimanager!;
    public UIManager GetUIMgr() => uimanager!;
    public PebboStatus GetStatus() => dstatus!;
    public PebboPresenter GetPresenter() => presenter!;
}
