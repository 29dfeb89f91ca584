/*
 * Checks that the bars beside a letterboxed picture fill what the picture leaves of the window,
 * and that their tile is green. The layout test takes the picture from Letterbox.Fit, hands it to
 * LetterboxFill.Bars and compares areas.
 */
using Microsoft.Xna.Framework;
using Roundkin.Desktop.Window;

namespace Roundkin.Desktop.Tests.Window;

public sealed class LetterboxFillTests
{
    [Theory]
    [InlineData(540, 960, 0)]
    [InlineData(1000, 700, 2)] // wide: a bar each side
    [InlineData(540, 1200, 2)] // tall: above and below
    [InlineData(541, 960, 1)] // a pixel to spare goes to one side
    public void The_bars_and_the_picture_cover_the_window_exactly_once(int width, int height, int bars)
    {
        var box = Letterbox.Fit(width, height);
        var parts = LetterboxFill.Bars(box, width, height);
        Assert.Equal(bars, parts.Count);
        var picture = new Rectangle(box.X, box.Y, box.Width, box.Height);
        // Starts with the picture's area and adds each bar's: for 541 by 960 that is 518400 plus
        // one bar of 960, which makes the window's 519360.
        var covered = picture.Width * picture.Height;
        foreach (var bar in parts)
        {
            Assert.False(bar.Intersects(picture), $"{bar} covers the picture {picture}");
            Assert.True(bar.X >= 0 && bar.Y >= 0 && bar.Right <= width && bar.Bottom <= height, $"{bar} leaves the window");
            covered += bar.Width * bar.Height;
        }
        Assert.Equal(width * height, covered);
    }

    [Fact]
    public void The_bars_are_the_garden_green_not_black()
    {
        var pixels = LetterboxFill.TilePixels();
        // Green must be the strongest channel and above 150 in each pixel of the tile.
        Assert.All(pixels, p => Assert.True(p.G > p.R && p.G > p.B && p.G > 150, $"{p} is not a garden green"));
    }
}
