/*
 * Opens one of four dialogs, presses Escape over it and raycasts at the centre of both exit
 * buttons. The topmost hit must belong to the button, since a dialog lying above it would take the
 * tap.
 */
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Input;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>The back key's exit question must be seen and answered over whatever else is open.</summary>
public sealed class ExitOnTopTests
{
    [Theory]
    [InlineData("tips")]
    [InlineData("dead")]
    [InlineData("share")]
    [InlineData("language")]
    public void The_exit_question_is_the_topmost_hit_over_an_open_dialog(string open)
    {
        // The tips case needs no branch in the switch: a launch without a prepared store opens the
        // viewer by itself.
        var world = ScreenWorld.Create(open == "tips" ? null : ScreenWorld.TipsRead()).Launch();
        world.RunSeconds(0.5);
        switch (open)
        {
            case "dead": world.Ui.OnViewDead(); break;
            // Reached through the menu, with a wait so the menu has settled before its button is
            // clicked.
            case "share": world.Click("MenuButton"); world.RunSeconds(0.5); world.Click("ShareButton"); break;
            case "language": world.Click("MenuButton"); world.RunSeconds(0.5); world.Click("LanguageButton"); break;
        }
        world.RunSeconds(0.5);

        world.PressKey(Key.Escape);
        world.RunSeconds(0.5);

        foreach (var name in new[] { "ExitOkButton", "ExitCancelButton" })
        {
            var centre = ScriptPlayer.ObjectCentre(world.Runtime, name);
            Assert.NotNull(centre);
            var hits = new List<RaycastResult>();
            world.Runtime.Events.RaycastAll(centre.Value, hits);
            Assert.NotEmpty(hits);
            var top = hits[0].Object;
            Assert.True(IsWithin(top, name), $"{top.Name} is above {name}");
        }
    }

    /// <summary>
    /// Climbs from the hit towards the root, because the topmost object may be a child of the
    /// button, such as its caption. Running out of parents, or starting from null, gives false.
    /// </summary>
    private static bool IsWithin(Engine.Scenes.SceneObject? obj, string name)
    {
        for (; obj != null; obj = obj.Parent)
            if (obj.Name == name) return true;
        return false;
    }
}
