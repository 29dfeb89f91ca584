/*
 * Checks how a Button looks and when it clicks, by driving a fresh UiScene with a simulated
 * pointer. xUnit builds a new instance of the class for each test case, so the click count starts
 * at zero and no press is left over. The constructor places the button at x 100–220, y 100–180,
 * adds a counting listener and starts the scene; the tests then press inside or outside that box
 * and read the button's state.
 */
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

public class ButtonTests
{
    private readonly UiScene _s = new();
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        var hud = _s.Canvas("Hud");
        _button = _s.Box(hud, "FoodButton", 100, 100, 120, 80).AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
        _s.Start();
        _s.Frame();
    }

    [Fact]
    public void Pressing_darkens_and_shrinks_until_release_then_clicks_once()
    {
        Assert.Equal(Color4.White, _button.Tint);
        _s.Down(150, 130);

        Assert.True(_button.IsPressed);
        Assert.Equal(_button.PressedColor, _button.Tint);
        Assert.Equal(_button.PressedScale, _button.Scale);
        Assert.Equal(0, _clicks);

        _s.Up(150, 130);
        Assert.False(_button.IsPressed);
        Assert.Equal(1f, _button.Scale);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Sliding_off_while_held_shows_the_button_at_rest_and_sliding_back_shows_it_pressed()
    {
        _s.Down(150, 130);
        // This point is outside the box. The press itself is kept (IsPressed) and just its look is
        // dropped (ShowsPressed), so sliding back needs no new press.
        _s.MoveTo(400, 600);
        Assert.True(_button.IsPressed);
        Assert.False(_button.ShowsPressed);
        Assert.Equal(1f, _button.Scale);

        _s.MoveTo(160, 140);
        Assert.True(_button.ShowsPressed);
        Assert.Equal(_button.PressedColor, _button.Tint);
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_greyed_and_never_clicks()
    {
        _button.Interactable = false;
        _s.Click(150, 130);

        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
        Assert.Equal(_button.DisabledColor, _button.Tint);
        Assert.Equal(1f, _button.Scale);
    }

    [Fact]
    public void Switched_off_while_held_it_lets_go_and_does_not_click()
    {
        _s.Down(150, 130);
        _button.Enabled = false;
        _s.Up(150, 130);
        // Enabled again before the checks, so they show that the press was dropped and not merely
        // hidden while the button was off.
        _button.Enabled = true;

        Assert.False(_button.IsPressed);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_game_goes_on()
    {
        // The counting listener from the constructor stays registered, so a count of 2 shows that
        // the first failure did not block the next click.
        _button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        _s.Click(150, 130);
        _s.Click(150, 130);

        Assert.Equal(2, _clicks);
        Assert.Equal(2, _s.Runtime.Log.Lines.Count(l => l.Text.Contains("boom")));
    }

    [Theory]
    [InlineData(150f, 130f, true)]
    [InlineData(400f, 600f, false)]
    public void The_pointer_is_over_an_element_only_where_one_takes_hits(float x, float y, bool over)
    {
        _s.MoveTo(x, y);

        Assert.Equal(over, _s.Events.IsPointerOverGameObject());
    }
}
