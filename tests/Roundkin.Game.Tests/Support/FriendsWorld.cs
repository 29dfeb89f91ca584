using Roundkin.Engine.Scenes;
using Roundkin.Game.Items;

namespace Roundkin.Game.Tests.Support;

/// <summary>The garden's own two friend spots, of three variants each, set up before its launch.</summary>
internal sealed class FriendsWorld
{
    private FriendsWorld(ItemsWorld world, bool[] activeInScene)
    {
        World = world;
        Mgr = world.Scene.FindFirst<FriendObjectMgr>() ?? throw new InvalidOperationException("The garden has no friend spots.");
        for (var i = 0; i < activeInScene.Length; i++)
            (i < 3 ? Mgr.listFriend1 : Mgr.listFriend2)[i % 3].SetActive(activeInScene[i]);
    }

    public ItemsWorld World { get; }
    public FriendObjectMgr Mgr { get; }

    /// <summary>The garden's friends, with the active state each variant starts the launch in (all hidden by default).</summary>
    public static FriendsWorld On(ItemsWorld world, params bool[] activeInScene) =>
        new(world, activeInScene.Length == 6 ? activeInScene : new bool[6]);

    public bool[] Active(int spot) => (spot == 1 ? Mgr.listFriend1 : Mgr.listFriend2).Select(f => f.ActiveSelf).ToArray();

    public SceneObject Friend(int spot, int variant) => (spot == 1 ? Mgr.listFriend1 : Mgr.listFriend2)[variant];

    public FriendAction Action(int spot, int variant) => Friend(spot, variant).GetComponent<FriendAction>()!;
}
