/*
 * Exercises GameMgr.Instance, which looks up the registry of a scene and keeps what it finds in a
 * slot. An empty slot, or one whose object was destroyed, leads to a new search; a failed search
 * returns null and logs a line. The tests build registries on scene objects, then destroy, hide or
 * duplicate them to see when the slot is reused and when it is searched again.
 */
using Roundkin.Engine.Diagnostics;
using Roundkin.Game.Game;
using Roundkin.Game.Pet;

namespace Roundkin.Game.Tests.Game;

public class GameMgrTests
{
    [Fact]
    public void With_two_registries_the_first_found_stays_and_the_other_object_keeps_living()
    {
        var game = new TestGame();
        var first = game.Runtime.Scene.Create("GameMgr").AddComponent<GameMgr>();
        var secondObj = game.Runtime.Scene.Create("Another");
        var second = secondObj.AddComponent<GameMgr>();
        game.Runtime.StartScene();
        game.Frame();

        Assert.Same(first, GameMgr.Instance(game.Runtime.Scene));
        Assert.False(first.IsDestroyed);
        // Only the surplus component is destroyed; its scene object stays, so other components on
        // it would not be lost.
        Assert.True(second.IsDestroyed);
        Assert.False(secondObj.IsDestroyed);
        Assert.Null(secondObj.GetComponent<GameMgr>());
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void The_getters_return_what_the_scene_set()
    {
        var game = new TestGame();
        var mgr = game.Runtime.Scene.Create("GameMgr").AddComponent<GameMgr>();
        var status = game.Runtime.Scene.Create("Pebbo").AddComponent<PebboStatus>();
        mgr.dstatus = status;

        Assert.Same(status, mgr.GetStatus());
        // The scene never set presenter, so it reads as null rather than failing.
        Assert.Null(mgr.presenter);
    }

    [Fact]
    public void Without_a_registry_every_read_logs_is_nothing_and_searches_again()
    {
        var game = new TestGame();

        Assert.Null(GameMgr.Instance(game.Runtime.Scene));
        Assert.Null(GameMgr.Instance(game.Runtime.Scene));
        Assert.Equal(2, game.Count("GameMgr is nothing"));
        // A missing registry is logged as Info, not as an error.
        Assert.All(game.Log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));

        var mgr = game.Runtime.Scene.Create("GameMgr").AddComponent<GameMgr>();
        Assert.Same(mgr, GameMgr.Instance(game.Runtime.Scene));
        Assert.Equal(2, game.Count("GameMgr is nothing"));
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none_and_the_slot_fills_again()
    {
        var game = new TestGame();
        var mgr = game.Runtime.Scene.Create("GameMgr").AddComponent<GameMgr>();
        game.Runtime.StartScene();
        Assert.Same(mgr, GameMgr.Instance(game.Runtime.Scene));

        mgr.SceneObject.Destroy();
        // The frame lets the destruction take effect before the next lookup.
        game.Frame();
        Assert.Null(GameMgr.Instance(game.Runtime.Scene));
        Assert.Equal(1, game.Count("GameMgr is nothing"));

        var next = game.Runtime.Scene.Create("GameMgr").AddComponent<GameMgr>();
        Assert.Same(next, GameMgr.Instance(game.Runtime.Scene));
    }

    [Fact]
    public void An_instance_on_an_inactive_object_is_not_found_and_a_found_one_stays_cached()
    {
        var game = new TestGame();
        var hidden = game.Runtime.Scene.Create("Hidden");
        hidden.AddComponent<GameMgr>();
        hidden.SetActive(false);
        // The failed search leaves the slot empty, so activating the object is enough for the next
        // read to find it.
        Assert.Null(GameMgr.Instance(game.Runtime.Scene));
        Assert.Equal(1, game.Count("GameMgr is nothing"));

        hidden.SetActive(true);
        var found = GameMgr.Instance(game.Runtime.Scene);
        // A rival that a fresh search could find while the first is hidden; getting the first one
        // back proves that no search took place.
        game.Runtime.Scene.Create("Later").AddComponent<GameMgr>();
        hidden.SetActive(false);

        // Once filled, the slot is only checked for a destroyed object, not searched again.
        Assert.Same(found, GameMgr.Instance(game.Runtime.Scene));
        Assert.Equal(1, game.Count("GameMgr is nothing"));
    }
}
