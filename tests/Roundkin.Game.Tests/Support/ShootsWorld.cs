using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Items;

namespace Roundkin.Game.Tests.Support;

/// <summary>The garden's own four bamboo shoots and their manager, looked at before and after its launch.</summary>
internal sealed class ShootsWorld
{
    private ShootsWorld(ItemsWorld world)
    {
        World = world;
        Mgr = world.Scene.FindFirst<TakenokoMgr>() ?? throw new InvalidOperationException("The garden has no bamboo shoots.");
        foreach (var shoot in Mgr.takenokoList)
        {
            Actions.Add(shoot.GetComponent<TakenokoAction>()!);
            Groups.Add(shoot.GetComponentInChildren<OpacityGroup>(includeInactive: true)!);
        }
    }

    public ItemsWorld World { get; }
    public TakenokoMgr Mgr { get; }
    public List<TakenokoAction> Actions { get; } = new();
    public List<OpacityGroup> Groups { get; } = new();

    public static ShootsWorld On(ItemsWorld world) => new(world);

    /// <summary>How tall the shoot stands (its tap target's height).</summary>
    public float Height(int id) => Shoot(id).GetComponent<UiRect>()!.Height;

    /// <summary>Where the shoot stands in the ground before any dig.</summary>
    public float GroundY(int id) => _groundY.TryGetValue(id, out var y) ? y : _groundY[id] = Shoot(id).Transform.LocalPosition.Y;

    private readonly Dictionary<int, float> _groundY = new();

    public bool Standing(int id) =>
        Actions[id]._sprite!.Enabled && Actions[id]._image!.RaycastTarget && Groups[id].Alpha == 1f && Actions[id]._image!.Color.A == 0f;

    public bool Gone(int id) =>
        !Actions[id]._sprite!.Enabled && !Actions[id]._image!.RaycastTarget && Groups[id].Alpha == 0f;

    public SceneObject Shoot(int id) => Mgr.takenokoList[id];
}
