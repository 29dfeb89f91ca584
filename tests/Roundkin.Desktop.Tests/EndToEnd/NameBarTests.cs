/*
 * Runs the game in a window twice, with the same chance seed but two different saved names, and
 * compares the two screenshots pixel by pixel. A pixel that differs is put down to the name and
 * counted as inside or outside the name plate; the outside count must stay at zero.
 */
using Roundkin.Game.Game;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>The pet's name in the status bar, as the window draws it.</summary>
public sealed class NameBarTests
{
    // The status bar and the name plate in it, in pixels of the 540 × 960 window.
    private static readonly (int X0, int Y0, int X1, int Y1) Bar = (8, 12, 532, 170);
    private static readonly (int X0, int Y0, int X1, int Y1) Plate = (161, 25, 391, 75);

    private static StbImageSharp.ImageResult Shot(string name)
    {
        using var run = new ScriptedRun();
        // An equal seed in both runs keeps drawing that depends on chance from showing up as a
        // difference.
        run.ChanceSeed = 5;
        run.Seed(store =>
        {
            Seeds.TipsRead(store);
            store.SetString(Const.KEY_NAME, name);
        });
        var result = run.Window($"""
            1 screenshot {run.Shot("bar")}
            1.1 quit
            """);
        Assert.True(result.Code == 0, result.ToString());
        return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(run.Shot("bar")), StbImageSharp.ColorComponents.RedGreenBlue);
    }

    [Fact]
    public void A_long_name_from_an_old_save_is_cut_inside_its_plate_and_never_draws_over_the_bar()
    {
        var shortName = Shot("Pebbo");
        var longName = Shot("Sir Pebbington the Magnificent, Keeper of the Cucumber Patch 🐛🐛🐛🐛");

        var outside = 0;
        var inside = 0;
        for (var y = Bar.Y0; y < Bar.Y1; y++)
            for (var x = Bar.X0; x < Bar.X1; x++)
            {
                // Three bytes per pixel, row by row: (8, 12) in a 540 wide picture starts at byte
                // (12 * 540 + 8) * 3 = 19464.
                var i = (y * shortName.Width + x) * 3;
                var differs = shortName.Data[i] != longName.Data[i] || shortName.Data[i + 1] != longName.Data[i + 1] || shortName.Data[i + 2] != longName.Data[i + 2];
                if (!differs) continue;
                if (x >= Plate.X0 && x < Plate.X1 && y >= Plate.Y0 && y < Plate.Y1) inside++;
                else outside++;
            }

        // Two identical pictures would also give zero outside, so the long name must first be seen
        // to draw something.
        Assert.True(inside > 200, $"the long name drew {inside} pixels in its plate");
        Assert.Equal(0, outside);
    }
}
