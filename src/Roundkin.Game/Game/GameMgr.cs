using Roundkin.Engine.Diagnostics;
using Roundkin.Game.Audio;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Game;

/// <summary>
/// The registry: every component reaches the managers and the pet through
/// <c>GameMgr.Instance(Scene)</c>. The references are set by the scene content.
/// </summary>
public sealed class GameMgr : SceneSingleton<GameMgr>
{
    public FoodManager? foodmanager { get; set; }
    public EbiManager? ebimanager { get; set; }
    public UIManager? uimanager { get; set; }
    public PebboStatus? dstatus { get; set; }
    public PebboPresenter? presenter { get; set; }
    public OptionMgr? optionMgr { get; set; }

    // The getters hand back what the scene set, unchecked: the scene sets all six.
    public FoodManager GetFoodMgr() => foodmanager!;
    public EbiManager GetEbiMgr() => ebimanager!;
    public UIManager GetUIMgr() => uimanager!;
    public PebboStatus GetStatus() => dstatus!;
    public PebboPresenter GetPresenter() => presenter!;
    public OptionMgr GetOptMgr() => optionMgr!;

    protected override void Awake()
    {
        // A second registry gives up its component only; its scene object stays.
        if (Instance(Scene) != this)
        {
            SceneObject.Scene.Destroy(this);
            return;
        }
        SceneObject.MarkSurvivesSceneLoads();
    }

    protected override void Start()
    {
        if (!SoundControl.Instance(Scene).isSoundEnabled()) return;
        if (optionMgr == null)
        {
            Runtime.Log.Error("GameMgr has no OptionMgr set; the music does not start.");
            return;
        }
        optionMgr.LoadBGMSetting();
    }
}
