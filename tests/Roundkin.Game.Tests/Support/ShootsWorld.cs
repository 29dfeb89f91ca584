using System.Numerics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Items;

namespace Roundkin.Game.Tests.Support;

/// <summary>The four bamboo shoots and their manager, added to a garden before its launch.</summary>
internal sealed class ShootsWorld
{
    public const float Height = 1.2f;
    public const float GroundY = -4f;

    private ShootsWorld(ItemsWorld world)
    {
        World = world;
        var mgrObject = world.Scene.Create("TakenokoMgr");
        Mgr = mgrObject.AddComponent<TakenokoMgr>();
        for (var id = 0; id < 4; id++)
        {
            var shoot = world.Scene.Create($"Takenoko{id}", mgrObject);
            shoot.Transform.LocalPosition = new Vector3(id * 9f, GroundY, 0f);
            shoot.AddComponent<UiRect>().Size = new Vector2(1f, Height);
            var action = shoot.AddComponent<TakenokoAction>();
            action._sprite = shoot.AddComponent<SpriteRenderer>();
            action._image = shoot.AddComponent<Image>();
            var picture = world.Scene.Create("Picture", shoot);
            Groups.Add(picture.AddComponent<OpacityGroup>());
            Mgr.takenokoList.Add(shoot);
            Actions.Add(action);
        }
    }

    public ItemsWorld World { get; }
    public TakenokoMgr Mgr { get; }
    public List<TakenokoAction> Actions { get; } = new();
    public List<OpacityGroup> Groups { get; } = new();

    public static ShootsWorld On(ItemsWorld world) => new(world);

    public bool Standing(int id) =>
        Actions[id]._sprite!.Enabled && Actions[id]._image!.RaycastTarget && Groups[id].Alpha == 1f && Actions[id]._image!.Color.A == 0f;

    public bool Gone(int id) =>
        !Actions[id]._sprite!.Enabled && !Actions[id]._image!.RaycastTarget && Groups[id].Alpha == 0f;

    public SceneObject Shoot(int id) => Mgr.takenokoList[id];
}
