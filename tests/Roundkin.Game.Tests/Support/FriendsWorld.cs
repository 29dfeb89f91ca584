using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Items;

namespace Roundkin.Game.Tests.Support;

/// <summary>Two friend spots of three variants each, added to a garden before its launch.</summary>
internal sealed class FriendsWorld
{
    private FriendsWorld(ItemsWorld world, bool[] activeInScene)
    {
        World = world;
        var mgrObject = world.Scene.Create("FriendObjectMgr");
        Mgr = mgrObject.AddComponent<FriendObjectMgr>();
        for (var spot = 0; spot < 2; spot++)
        {
            var list = spot == 0 ? Mgr.listFriend1 : Mgr.listFriend2;
            for (var v = 0; v < 3; v++)
            {
                var friend = world.Scene.Create($"Friend{spot + 1}_{v}", mgrObject);
                friend.Transform.LocalPosition = new Vector3(spot * 9f + v, 3f, 0f);
                friend.AddComponent<SpriteRenderer>().Color = new Color4(1f, 1f, 1f, 0.8f);
                friend.AddComponent<FriendAction>();
                var target = world.Scene.Create("TapTarget", friend);
                target.AddComponent<Image>();
                friend.SetActive(activeInScene[spot * 3 + v]);
                list.Add(friend);
            }
        }
    }

    public ItemsWorld World { get; }
    public FriendObjectMgr Mgr { get; }

    public static FriendsWorld On(ItemsWorld world, params bool[] activeInScene) =>
        new(world, activeInScene.Length == 6 ? activeInScene : new bool[6]);

    public bool[] Active(int spot) => (spot == 1 ? Mgr.listFriend1 : Mgr.listFriend2).Select(f => f.ActiveSelf).ToArray();

    public SceneObject Friend(int spot, int variant) => (spot == 1 ? Mgr.listFriend1 : Mgr.listFriend2)[variant];

    public FriendAction Action(int spot, int variant) => Friend(spot, variant).GetComponent<FriendAction>()!;
}
