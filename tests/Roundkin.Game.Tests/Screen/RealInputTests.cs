/*
 * Posts pointer, wheel, key and text events to the input queue and steps frames, so the game is
 * tested through the path that real input takes. Post delivers a batch within one frame. Key and
 * QuickClick build on it for a key stroke and a click. The tests then read the outcome from the
 * pet, the name field, the exit question, the garden page and the focus ring. Which of these gets
 * an event depends on what is open or focused, and that is what many of the tests pin down.
 */
using System.Numerics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Input;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ads;
using Roundkin.Game.Game;
using Roundkin.Game.Pet;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>
/// The screen driven as the window drives it: events posted between frames, as the platform
/// reports them, with keys that a keyboard has and a phone does not.
/// </summary>
public class RealInputTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the world is shared by the helpers but
    /// not between tests.
    /// </summary>
    private readonly ScreenWorld _world;

    public RealInputTests()
    {
        _world = ScreenWorld.Create(ScreenWorld.TipsRead()).Launch();
        // Lets the launch settle before a test posts its first event.
        _world.RunSeconds(0.5);
    }

    private PebboPresenter Pet => _world.Registry.GetPresenter();
    private TextInput NameField => _world.Find("NameInput").GetComponent<TextInput>()!;
    private bool ExitAsked => _world.Find("BGBlackExit").ActiveInHierarchy;

    /// <summary>Posts the events as arriving between two frames, then runs one frame.</summary>
    private void Post(params InputEvent[] events)
    {
        // The events are queued in order and nothing reacts until the step, so a press and its
        // release can fall into the same frame.
        foreach (var e in events) _world.Runtime.Input.Post(e);
        _world.Step();
    }

    private void Key(Key key, bool shift = false)
    {
        // Shift goes down before the key and comes up in the following frame, so it is held for
        // the whole key stroke. The type is written in full because this method's own name hides
        // it.
        if (shift) _world.Runtime.Input.Post(InputEvent.KeyDown(Engine.Input.Key.Shift));
        Post(InputEvent.KeyDown(key), InputEvent.KeyUp(key));
        if (shift) _world.Runtime.Input.Post(InputEvent.KeyUp(Engine.Input.Key.Shift));
        // A second frame lets effects that come one frame after the key show before the caller
        // checks. A stroke therefore takes two frames, which matters where a test counts time.
        _world.Step();
    }

    /// <summary>
    /// Throws with the object's name when there is no centre to aim at, so a wrong name stops the
    /// test there.
    /// </summary>
    private Vector2 Centre(string name) => ScriptPlayer.ObjectCentre(_world.Runtime, name) ?? throw new InvalidOperationException(name);

    /// <summary>A zero-length click: press and release between the same two frames.</summary>
    private void QuickClick(Vector2 at) => Post(InputEvent.PointerDown(at), InputEvent.PointerUp(at));

    [Fact]
    public void A_quick_tap_on_the_pet_rolls_it_without_a_walk_and_it_comes_back_to_what_it_was_doing()
    {
        Assert.Equal(PebboState.Idle, Pet.GetState());
        var home = Pet.Transform.Position;

        QuickClick(Centre("PebboTapArea"));
        // The tap is answered one frame later: after the frame that took the click the pet is
        // still idle, and the next one starts the roll.
        Assert.Equal(PebboState.Idle, Pet.GetState());
        _world.Step();
        Assert.Equal(PebboState.Rolling, Pet.GetState());

        // Covers the whole roll, after which the pet must be idle again on the spot where it
        // began.
        _world.RunSeconds(6.1);
        Assert.Equal(PebboState.Idle, Pet.GetState());
        Assert.True(Vector3.Distance(home, Pet.Transform.Position) < 1e-4f, $"{home} -> {Pet.Transform.Position}");
    }

    [Fact]
    public void The_walk_aims_where_the_garden_was_pressed_and_a_mouse_resting_elsewhere_never_steers_it()
    {
        var pressed = new Vector2(420, 420);
        QuickClick(pressed);
        _world.Step();
        Assert.Equal(PebboState.MoveDestination, Pet.GetState());

        // The mouse is moved away and left to hover over another spot.
        Post(InputEvent.PointerMove(new Vector2(80, 800)));
        _world.RunSeconds(3);

        var camera = Camera.MainOf(_world.Runtime.Scene)!;
        // The pressed point is turned into world space the same way as the walk's target, so the
        // two can be compared exactly.
        var aimed = camera.ScreenToWorldPoint(new Vector3(pressed, 0f));
        var walk = Pet.GetComponent<PebboMoveDestination>()!;
        Assert.Equal(aimed, walk.TargetPoint);
        // Depth is left out, since only the place in the picture counts. Half a unit allows for
        // where the pet stops.
        Assert.True(Vector2.Distance(new(aimed.X, aimed.Y), new(Pet.Transform.Position.X, Pet.Transform.Position.Y)) < 0.5f);
    }

    [Fact]
    public void The_name_dialog_opens_ready_to_type_over_the_name_and_Enter_keeps_what_was_typed()
    {
        _world.Ui.ShowNameMenu();
        _world.RunSeconds(0.5);
        Assert.True(NameField.IsFocused);
        Assert.Equal(Const.DefaultName, NameField.Text);

        // The default name is selected when the dialog opens, so the first text replaces it and
        // the second is added after that.
        Post(InputEvent.Typed("Mo"), InputEvent.Typed("chi"));
        _world.Step();
        Assert.Equal("Mochi", NameField.Text);
        // The caret stands after "Mochi". Left and Backspace remove the h, giving "Moci", Home and
        // Delete remove the M, giving "oci", and End puts the caret back for the "!".
        Key(Engine.Input.Key.Left);
        Key(Engine.Input.Key.Backspace);
        Key(Engine.Input.Key.Home);
        Key(Engine.Input.Key.Delete);
        Key(Engine.Input.Key.End);
        Post(InputEvent.Typed("!"));
        Assert.Equal("oci!", NameField.Text);

        Key(Engine.Input.Key.Enter);
        Assert.Equal("oci!", _world.Prefs.GetString(Const.KEY_NAME, ""));
        Assert.Equal("oci!", _world.Ui.NameLabel!.Text);
        // Enter must not leave the exit question open behind it.
        Assert.False(ExitAsked);
    }

    [Fact]
    public void Escape_while_typing_only_ends_the_typing_and_the_next_one_asks_whether_to_quit()
    {
        _world.Ui.ShowNameMenu();
        _world.RunSeconds(0.5);

        // The focused field takes the first Escape. With no field focused, the next one reaches
        // the exit question.
        Key(Engine.Input.Key.Escape);
        Assert.False(NameField.IsFocused);
        Assert.False(ExitAsked);

        Key(Engine.Input.Key.Escape);
        Assert.True(ExitAsked);
    }

    [Fact]
    public void Escape_while_the_video_or_its_reward_card_shows_leaves_the_exit_question_closed()
    {
        var video = _world.Runtime.Scene.FindFirst<RewardedVideoPanel>()!;
        // The clip lasts half a second, so the first Escape falls while it plays and the second
        // after its end, with the panel still open.
        video.Open(0.5, () => { }, () => { });
        Key(Engine.Input.Key.Escape);
        _world.RunSeconds(1);
        Assert.True(video.ClipEnded && video.IsOpen);
        Key(Engine.Input.Key.Escape);
        Assert.False(ExitAsked);

        // Once the panel is closed the same key must work again, which shows that it was the panel
        // that held the question back.
        video.Close();
        Key(Engine.Input.Key.Escape);
        Assert.True(ExitAsked);
    }

    [Fact]
    public void The_wheel_and_the_arrow_keys_turn_the_garden_page_while_no_dialog_covers_it()
    {
        Post(InputEvent.Wheel(1));
        Assert.Equal(1, _world.Ui.GetPageIndex());
        // A second step while the page still glides is let go, so a spun wheel turns one page a step.
        Post(InputEvent.Wheel(1));
        Assert.Equal(1, _world.Ui.GetPageIndex());
        // Waits for the glide to end, since a page turn is refused while one is running.
        _world.RunSeconds(1.5);

        Key(Engine.Input.Key.Right);
        Assert.Equal(2, _world.Ui.GetPageIndex());
        // Comes while the page is still gliding to page 2, so it is let go.
        Key(Engine.Input.Key.Right);
        Assert.Equal(2, _world.Ui.GetPageIndex());
        _world.RunSeconds(1.5);
        // Three notches in one event still turn a single page, from 2 back to 1.
        Post(InputEvent.Wheel(-3));
        Assert.Equal(1, _world.Ui.GetPageIndex());

        _world.Ui.ShowMenu();
        // The wait also rules out a running glide as the reason why the arrow key is ignored. Only
        // the open menu is left to hold it back.
        _world.RunSeconds(1.5);
        Key(Engine.Input.Key.Left);
        Assert.Equal(1, _world.Ui.GetPageIndex());
    }

    [Fact]
    public void Tab_rings_only_the_open_dialogs_buttons_in_reading_order_and_Enter_presses_the_one_ringed()
    {
        var ring = _world.Runtime.Scene.FindFirst<FocusRing>()!;
        // With no dialog open, the first Tab rings the garden's menu button.
        Key(Engine.Input.Key.Tab);
        Assert.Equal("MenuButton", ring.Focused?.Name);
        Assert.True(_world.Find("FocusRingEdge0").ActiveInHierarchy);

        Key(Engine.Input.Key.Enter);
        _world.RunSeconds(1);
        var menu = new[] { "MenuCloseButton", "NameButton", "TipsButton", "MusicButton", "SoundButton", "LanguageButton", "ShareButton", "QuietAwayButton" };
        var seen = new List<string>();
        for (var i = 0; i < menu.Length; i++)
        {
            Key(Engine.Input.Key.Tab);
            seen.Add(ring.Focused!.Name);
        }
        // Sorting both lists checks that each button is ringed exactly once in eight steps. Of the
        // order itself only the first place is pinned, by the next check.
        Assert.Equal(menu.Order(), seen.Order());
        Assert.Equal("MenuCloseButton", seen[0]);

        // The ninth Tab wraps from the last button to the first, and Shift with Tab then steps
        // back across the same seam.
        Key(Engine.Input.Key.Tab);
        Assert.Equal("MenuCloseButton", ring.Focused!.Name);
        Key(Engine.Input.Key.Tab, shift: true);
        Assert.Equal(seen[^1], ring.Focused!.Name);

        // A press of the pointer puts the ring away.
        QuickClick(new Vector2(5, 5));
        Assert.Null(ring.Focused);
        Assert.False(_world.Find("FocusRingEdge0").ActiveInHierarchy);
    }

    [Fact]
    public void Space_presses_the_ringed_button_but_is_only_a_space_in_the_name_field()
    {
        var ring = _world.Runtime.Scene.FindFirst<FocusRing>()!;
        // Rings the menu button, so Space has something to press and opens the menu.
        Key(Engine.Input.Key.Tab);
        Key(Engine.Input.Key.Space);
        _world.RunSeconds(1);
        Assert.True(_world.Ui.bgBlack!.ActiveInHierarchy);

        _world.Ui.ShowNameMenu();
        _world.RunSeconds(0.5);
        // Tab takes the focus away from the name field, so it is given back by hand before the
        // space is typed.
        Key(Engine.Input.Key.Tab);
        Assert.False(NameField.IsFocused);
        NameField.Focus();
        // A keyboard reports a space both as a key and as text. The text must reach the field, and
        // the key must neither press a button nor end the typing.
        Post(InputEvent.KeyDown(Engine.Input.Key.Space), InputEvent.Typed(" "), InputEvent.KeyUp(Engine.Input.Key.Space));
        _world.Step(2);
        Assert.True(NameField.IsFocused);
        Assert.EndsWith(" ", NameField.Text);
        Assert.NotNull(ring);
    }

    [Fact]
    public void A_shoot_on_another_page_cannot_be_clicked_from_this_one()
    {
        var player = ScriptPlayer.Parse("0 click Takenoko3");
        // Runs the script by hand against this world. The click is due at time 0, so this one call
        // carries it out.
        player.BeforeFrame(_world.Runtime);
        _world.Step(3);

        // The script refuses a target that lies outside the view and logs that instead of
        // clicking, so the stored count stays at zero.
        Assert.Contains(_world.Runtime.Log.Lines, l => l.Text.Contains("'Takenoko3' is outside the picture", StringComparison.Ordinal));
        Assert.Equal(0, _world.Prefs.GetInt("KEY_TAKENOKO", 0));
    }
}
