/*
 * Checks how Letterbox.Fit scales and centres the 540 by 960 design space in a window, and how the
 * result maps window pixels back to design positions.
 */
using System.Numerics;
using Roundkin.Desktop.Window;

namespace Roundkin.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 1.0f, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 2.0f, 0, 0, 1080, 1920)]
    [InlineData(1000, 800, 0.8333333f, 275, 0, 450, 800)]
    [InlineData(540, 1200, 1.0f, 0, 120, 540, 960)]
    public void The_design_space_fits_whole_and_centred(int w, int h, float scale, int x, int y, int width, int height)
    {
        // For 1000 by 800 the height limits the scale: 800 / 960 = 0.8333, so the width is 450 and
        // (1000 - 450) / 2 = 275 is left on each side.
        var box = Letterbox.Fit(w, h);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Window_pixels_map_to_design_positions_with_y_up()
    {
        var box = Letterbox.Fit(1000, 800);

        Assert.Equal(new Vector2(0, 960), box.WindowToDesign(275, 0));
        Assert.Equal(new Vector2(270, 480), box.WindowToDesign(500, 400));
        Assert.Equal(new Vector2(540, 0), box.WindowToDesign(725, 800));
    }
}
