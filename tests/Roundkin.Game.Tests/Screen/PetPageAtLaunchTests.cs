/*
 * Launches the game from a store and a seed, runs a single frame, and compares the page shown with
 * the page the pet stands on. FirstFrame does the launch and returns both pages and the camera
 * position. One test repeats this for saved games over twelve seeds, the other starts from an
 * empty store.
 */
using System.Globalization;
using Roundkin.Engine.Persistence;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Robustness;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>The garden opens where the pet is.</summary>
public sealed class PetPageAtLaunchTests
{
    /// <summary>
    /// World units from the centre of one garden page to the next, with page 0 centred on x = 0.
    /// </summary>
    private const float PageWidth = 9f;

    private static (int Page, int PetPage, float CameraX) FirstFrame(IPreferenceStore store, int seed)
    {
        var game = new Launch(store, TestClock.At(), seed: seed);
        // Just one frame, so a view that scrolled to the pet over time would be caught on the
        // wrong page.
        game.Frame();
        var scroll = game.Runtime.Scene.FindFirst<SnapScrollView>()!;
        var petX = game.Runtime.Scene.FindFirst<PebboPresenter>()!.GetPosition().X;
        var camera = game.Runtime.Scene.FindWithTag("MainCamera")!;
        game.AssertNoExceptions();
        // Rounding picks the nearest page centre: a pet at x = 17 gives 17 / 9 ≈ 1.9, so page 2.
        return (scroll.hIndex, (int)MathF.Round(petX / PageWidth), camera.Transform.Position.X);
    }

    [Fact]
    public void A_returning_player_sees_the_pet_in_the_first_frame_whichever_page_it_is_on()
    {
        var pages = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var store = ScreenWorld.TipsRead();
            // Marks a game in progress, so the launch takes the path of a returning player with
            // energy left.
            store.SetInt("KEY_GAME_MODE", 1);
            var yesterday = TestClock.Morning.AddDays(-1).DateTime.ToString("G", CultureInfo.CurrentCulture);
            store.SetString("KEY_START_TIME", yesterday);
            store.SetString("KEY_LAST_ACCESS_TIME", TestClock.Morning.AddHours(-1).DateTime.ToString("G", CultureInfo.CurrentCulture));
            store.SetFloat("LAST_ENERGY", 80f);

            var (page, petPage, cameraX) = FirstFrame(store, seed);

            Assert.Equal(petPage, page);
            // The camera must already rest on the page centre, for example at 18 for page 2, and
            // not be on its way there.
            Assert.Equal(page * PageWidth, cameraX, 3);
            pages.Add(page);
        }
        // The seeds put the pet on more than the first page.
        Assert.Contains(pages, p => p > 0);
    }

    [Fact]
    public void A_first_start_opens_on_the_first_page()
    {
        var (page, petPage, cameraX) = FirstFrame(new InMemoryPreferenceStore(), 3);

        Assert.Equal(0, page);
        Assert.Equal(0, petPage);
        Assert.Equal(0f, cameraX, 3);
    }
}
