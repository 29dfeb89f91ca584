/*
 * Checks the pet's section as it is assembled with the garden's other sections, through the real
 * input queue and the headless host's frame loop. The nested Garden builds a runtime on a fake
 * clock and an in-memory store, starts the scene and runs one frame, so a test begins with a pet
 * already placed. Tests post pointer events in screen coordinates, step frames and then read the
 * presenter or the transforms. A posted event needs a following Step before its effect is checked.
 */
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Input;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Pet;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Pet;

public class PetSectionTests
{
    private sealed class Garden
    {
        /// <summary>
        /// The order matters: the runtime is activated before the sections are built on it, and the
        /// scene starts only once they and the host exist. The last Step runs the first frame, so
        /// tests see the scene after its start.
        /// </summary>
        public Garden()
        {
            var clock = new FakeTimeProvider(PetWorld.Morning);
            clock.SetLocalTimeZone(TimeZoneInfo.Utc);
            Runtime = new Runtime(new RuntimeOptions { Prefs = new InMemoryPreferenceStore(), WallClock = clock, Random = Random });
            Runtime.Activate();
            // The pet's section among those it lives with: the items, the sound and the main screen.
            var garden = GardenSections.Build(Runtime, withDialogs: false);
            Camera = garden.Context.MainCamera;
            Registry = garden.Context.Registry;
            Section = garden.Pet;
            Host = new HeadlessHost(Runtime, PetWorld.Dt);
            Runtime.StartScene();
            Step();
        }

        /// <summary>
        /// The property initializer runs before the constructor body, so the runtime options
        /// receive this same instance.
        /// </summary>
        public PetRandom Random { get; } = new();
        public Runtime Runtime { get; }
        public Camera Camera { get; }
        public GameMgr Registry { get; }
        public PetSectionResult Section { get; }

        /// <summary>Runs the frames the way the game does: the headless host's frame step.</summary>
        public HeadlessHost Host { get; }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Host.Step();
        }

        /// <summary>
        /// Pointer events take a flat screen position, so the depth that WorldToScreenPoint returns
        /// is dropped.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            var s = Camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
    }

    /// <summary>
    /// Pages are 9 world units wide and centred on multiples of 9: x = 4 gives 0.44 and page 0, x =
    /// 5 gives 0.56 and page 1.
    /// </summary>
    private static int PageOf(float x) => (int)MathF.Round(x / 9f);

    [Fact]
    public void The_garden_has_eight_spawn_points_over_three_pages_and_a_feeding_point_on_each()
    {
        var garden = new Garden();
        var spawner = garden.Section.Spawner;

        Assert.True(spawner.spawnPoints.Length >= 8);
        var pages = spawner.spawnPoints.Select(p => PageOf(p.Transform.Position.X)).ToList();
        Assert.Equal([0, 1, 2], pages.Distinct().Order());
        // Index 4 is where a fresh start places the pet, so it has to be on the first page.
        Assert.Equal(0, pages[4]);
        Assert.NotEqual(spawner.Transform.EulerAngles, spawner.spawnPoints[5].Transform.EulerAngles);
        // Unlike the spawn pages, these are compared unsorted: the index of a feeding point must
        // equal its page number.
        Assert.Equal([0, 1, 2], garden.Section.FeedPoints.Select(p => PageOf(p.Transform.Position.X)));
        foreach (var p in spawner.spawnPoints.Concat(garden.Section.FeedPoints))
        {
            // Offset from the centre of the point's own page: x = 11 is on page 1 and gives 2. The
            // limit of 3.4 keeps points clear of the page edge at 4.5.
            var local = p.Transform.Position.X - 9f * PageOf(p.Transform.Position.X);
            Assert.InRange(local, -3.4f, 3.4f);
            Assert.InRange(p.Transform.Position.Y, -5f, 4f);
        }
    }

    [Fact]
    public void The_first_start_puts_the_pet_on_the_first_page_idle_and_every_sprite_is_found()
    {
        var garden = new Garden();

        Assert.Equal(PebboState.Idle, garden.Section.Presenter.GetState());
        Assert.Equal(garden.Section.Spawner.spawnPoints[4].Transform.Position, garden.Section.Pet.Transform.Position);
        Assert.Same(garden.Section.Presenter, garden.Registry.GetPresenter());
        Assert.Same(garden.Section.Status, garden.Registry.GetStatus());
        Assert.Equal("Pebbo", garden.Section.Pet.Tag);
        // A sprite that cannot be found is detected through the log, so a line containing "Sprite"
        // fails the test.
        Assert.DoesNotContain(garden.Runtime.Log.Lines, l => l.Text.Contains("Sprite", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_on_the_pet_rolls_it_and_a_press_on_the_garden_walks_it_leaving_footprints()
    {
        var garden = new Garden();
        var pet = garden.Section.Pet;
        var at = garden.ScreenOf(pet.Transform.Position + new Vector3(0f, 0.2f, 0f));

        // Press and release are posted in separate frames, so the click is handled as a down
        // followed by an up rather than both arriving in one step.
        garden.Runtime.Input.Post(InputEvent.PointerDown(at));
        garden.Step();
        garden.Runtime.Input.Post(InputEvent.PointerUp(at));
        garden.Step();
        Assert.Equal(PebboState.Rolling, garden.Section.Presenter.GetState());
        garden.Step(7 * 60);
        Assert.NotEqual(PebboState.Rolling, garden.Section.Presenter.GetState());

        var start = pet.Transform.Position;
        // Above the cucumber lying in the garden there, which a press at the pet's height would pick up.
        var target = garden.ScreenOf(start + new Vector3(3f, 1f, 0f));
        // No release follows, so the pointer stays held during these frames and the pet keeps
        // walking toward it.
        garden.Runtime.Input.Post(InputEvent.PointerDown(target));
        garden.Step(3 * 60);

        Assert.True(pet.Transform.Position.X > start.X + 1f);
        Assert.True(garden.Section.Presenter.FacingRight());
        // The footprints hang under a sibling of the garden object, not under the pet, so they
        // stay behind when it moves on. Walking right, the pet must have each print at a smaller x
        // than its own.
        var prints = garden.Section.Garden.Parent!.FindChild("Footprints")!.Transform.Children;
        Assert.True(prints.Count >= 3);
        Assert.All(prints, p => Assert.True(p.Position.X < pet.Transform.Position.X));
    }

    [Fact]
    public void The_touch_area_grows_with_the_pet()
    {
        var garden = new Garden();
        var pet = garden.Section.Pet;
        var edge = garden.ScreenOf(pet.Transform.Position + new Vector3(1.6f, 0.2f, 0f));

        garden.Section.Status.AddSize(100.0);
        // One frame passes between the growth and the press, so the touch area can take the new
        // size before it is hit. Rolling, rather than a walk, then shows that the press 1.6 units
        // to the side landed on the pet.
        garden.Step();
        garden.Runtime.Input.Post(InputEvent.PointerDown(edge));
        garden.Step();
        garden.Runtime.Input.Post(InputEvent.PointerUp(edge));
        garden.Step();

        Assert.Equal(200f, garden.Section.Presenter.SizeRate);
        Assert.Equal(PebboState.Rolling, garden.Section.Presenter.GetState());
    }
}
