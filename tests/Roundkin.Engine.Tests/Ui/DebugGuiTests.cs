/*
 * Checks the immediate-mode debug GUI, where a panel redraws its controls in OnGui and learns of a
 * click from the return value of Button. The nested Panel counts its own draws and clicks, and the
 * tests move the pointer and compare those counts and the recorded commands. Panel coordinates run
 * down from the top while the pointer's run up from the bottom, so the tests convert each y with
 * Up.
 */
using System.Drawing;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

public class DebugGuiTests
{
    private readonly UiScene _s = new();
    private readonly Panel _panel;

    public DebugGuiTests()
    {
        _panel = _s.Scene.Create("BgmDebug").AddComponent<Panel>();
        _s.Start();
        _s.Frame();
    }

    /// <summary>A panel at the top-left with one button 100 × 40 px, 10 px from the top.</summary>
    private sealed class Panel : Component
    {
        public int Clicks { get; private set; }
        public int Frames { get; private set; }

        protected internal override void OnGui()
        {
            Frames++;
            var gui = Runtime.DebugGui;
            gui.Box(new RectangleF(0, 0, 200, 120), "Music");
            gui.Label(new RectangleF(10, 60, 180, 20), "Track 1");
            if (gui.Button(new RectangleF(10, 10, 100, 40), "Next")) Clicks++;
        }
    }

    // Script and debug coordinates are from the top-left; the engine's pointer is y-up.
    private static float Up(float yFromTop) => 960 - yFromTop;

    [Fact]
    public void A_click_inside_the_button_is_reported_on_the_release_frame_only()
    {
        _s.Down(50, Up(30));
        Assert.Equal(0, _panel.Clicks);
        Assert.True(_s.Runtime.DebugGui.Commands.Single(c => c.Kind == DebugGuiCommandKind.Button).Held);

        // The release is at another point than the press, but still inside the button: x 10–110,
        // and y 10–50 from the top, which is 910–950 for the pointer.
        _s.Up(60, Up(35));
        Assert.Equal(1, _panel.Clicks);

        _s.Frame();
        Assert.Equal(1, _panel.Clicks);
    }

    /// <summary>
    /// The rows release outside, press outside, and do both near the bottom edge. In the last,
    /// Up(930) gives a pointer y of 30, which would hit the button if y were not flipped.
    /// </summary>
    [Theory]
    [InlineData(50f, 30f, 150f, 30f)]
    [InlineData(150f, 30f, 50f, 30f)]
    [InlineData(50f, 930f, 50f, 930f)]
    public void A_press_or_release_outside_the_button_is_no_click(float downX, float downY, float upX, float upY)
    {
        _s.Down(downX, Up(downY));
        _s.Up(upX, Up(upY));

        Assert.Equal(0, _panel.Clicks);
    }

    [Fact]
    public void Commands_hold_only_this_frames_drawing_and_inactive_panels_draw_nothing()
    {
        // Earlier frames have already drawn the panel, so commands that piled up would show as
        // more than three here.
        _s.Frame();
        Assert.Equal(
            [DebugGuiCommandKind.Box, DebugGuiCommandKind.Label, DebugGuiCommandKind.Button],
            _s.Runtime.DebugGui.Commands.Select(c => c.Kind));
        var frames = _panel.Frames;

        _panel.SceneObject.SetActive(false);
        _s.Frame();

        Assert.Empty(_s.Runtime.DebugGui.Commands);
        Assert.Equal(frames, _panel.Frames);
    }
}
