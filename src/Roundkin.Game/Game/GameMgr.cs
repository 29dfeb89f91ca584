// Stand-in until the owner's version lands.
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Game;

/// <summary>The registry through which components reach the managers and the pet.</summary>
public sealed class GameMgr : Component
{
    private static GameMgr? _instance;

    public FoodManager? foodmanager;
    public UIManager? uimanager;
    public PebboStatus? dstatus;
    public PebboPresenter? presenter;

    public static GameMgr? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } && Runtime.HasCurrent && _instance.SceneObject.Scene == Runtime.Current.Scene) return _instance;
            _instance = Runtime.Current.Scene.FindFirst<GameMgr>();
            if (_instance == null) Log.Info("GameMgr is nothing");
            return _instance;
        }
    }

    public FoodManager GetFoodMgr() => foodmanager!;
    public UIManager GetUIMgr() => uimanager!;
    public PebboStatus GetStatus() => dstatus!;
    public PebboPresenter GetPresenter() => presenter!;
}
