/*
 * Checks the pet's decorations: the footprints it leaves, its swinging antenna and its dust
 * emitter. WithFootprints attaches a FootStamp to a trail object and gives it a factory for
 * prints; tests then stamp directly or let the pet walk, and follow the prints as they fade in,
 * stay and fade out. Prints must remain in placement order both in the stamp list and in the
 * scene, since the scene's order decides which is drawn on top. That order is the hard part when
 * faded prints are kept and used again.
 */
using System.Numerics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Pet;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Pet;

public class DecorationTests
{
    private static (PetWorld World, FootStamp Stamps, SceneObject Trail) WithFootprints()
    {
        var world = PetWorld.Returning(TimeSpan.FromDays(2), TimeSpan.FromHours(1), energy: 80f);
        world.Random.Enqueue(4);
        var trail = world.Runtime.Scene.Create("Footprints");
        var stamps = trail.AddComponent<FootStamp>();
        stamps.parent = trail.Transform;
        // The factory's depth of 0.5 and its red colour are markers: tests can see that stamping
        // keeps the depth and replaces the colour with white.
        stamps.prefStamp = parent =>
        {
            var o = world.Runtime.Scene.Create("Footprint", parent);
            o.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            o.AddComponent<SpriteRenderer>().Color = new Color4(1f, 0f, 0f, 1f);
            return o;
        };
        return (world, stamps, trail);
    }

    /// <summary>
    /// The anchor stands at (10, 5). Facing right puts the print 2 behind it at x 8, facing left at
    /// x 12, and both lie 1 lower, at y 4.
    /// </summary>
    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 12f)]
    public void A_footprint_lies_behind_the_object_and_turns_white_as_it_fades_in(bool facingRight, float x)
    {
        var (world, stamps, _) = WithFootprints();
        world.Launch();
        var anchor = world.Runtime.Scene.Create("Anchor");
        anchor.Transform.Position = new Vector3(10f, 5f, 0f);
        // Pins the random source so that the exact position can be compared.
        world.Random.Unit = 0.0;

        stamps.Stamp(anchor, facingRight);
        world.Step();

        var print = Assert.Single(stamps.stampObj);
        Assert.Equal(x, print.Transform.Position.X, 4);
        Assert.Equal(4f, print.Transform.Position.Y, 4);
        Assert.Equal(0.5f, print.Transform.Position.Z, 4);
        var color = print.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal((1f, 1f, 1f), (color.R, color.G, color.B));
        // One frame into the fade the print is barely visible, but no longer at zero.
        Assert.InRange(color.A, 0.01f, 0.1f);
    }

    /// <summary>
    /// A print begins to fade about 9 s after it was placed and takes about 2 s. At t0 + 10 the
    /// first has used 1 s of that and is near 0.5; the second, placed 0.5 s later, is near 0.75.
    /// </summary>
    [Fact]
    public void Footprints_fade_out_in_the_order_they_were_placed()
    {
        var (world, stamps, _) = WithFootprints();
        world.Launch();
        var t0 = world.Time;
        stamps.Stamp(world.Pet, false);
        world.RunUntil(t0 + 0.5);
        stamps.Stamp(world.Pet, false);
        var first = stamps.stampObj[0];
        var second = stamps.stampObj[1];

        world.RunUntil(t0 + 8.9);
        Assert.Equal(1f, first.GetComponent<SpriteRenderer>()!.Color.A);
        world.RunUntil(t0 + 9.4);
        Assert.InRange(first.GetComponent<SpriteRenderer>()!.Color.A, 0.7f, 0.9f);
        Assert.Equal(1f, second.GetComponent<SpriteRenderer>()!.Color.A);
        world.RunUntil(t0 + 10.0);
        Assert.InRange(first.GetComponent<SpriteRenderer>()!.Color.A, 0.4f, 0.6f);
        Assert.InRange(second.GetComponent<SpriteRenderer>()!.Color.A, 0.65f, 0.85f);
        world.RunUntil(t0 + 11.1);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        // The second print's fade ends by t0 + 11.5, and finished prints must leave the list too.
        world.RunUntil(t0 + 11.6);
        Assert.Empty(stamps.stampObj);
    }

    [Fact]
    public void A_walk_leaves_a_trail_of_footprints_every_short_stretch()
    {
        var (world, stamps, _) = WithFootprints();
        world.Walk.footStamp = stamps;
        world.Walk.StampInterval = 0.5f;
        world.Launch();
        var start = world.Pet.Transform.Position;

        world.Press(world.ScreenOf(start.X + 4f, start.Y));
        // Three seconds is far less than a print's life, so none has faded when they are counted.
        world.RunSeconds(3);

        var walked = world.Pet.Transform.Position.X - start.X;
        // One print per 0.5 units walked, give or take one: a walk of 4 units allows 7 to 9.
        Assert.InRange(stamps.stampObj.Count, (int)(walked / 0.5f) - 1, (int)(walked / 0.5f) + 1);
        // A pet that did not move would satisfy the range above with no prints, so a real trail is
        // demanded as well.
        Assert.True(stamps.stampObj.Count >= 3);
        var xs = stamps.stampObj.Select(s => s.Transform.Position.X).ToList();
        // The pet walks right, so the list's order must match rising X.
        Assert.Equal(xs.Order().ToList(), xs);
    }

    /// <summary>The trail's sprites in the order they are drawn within one sorting order: the scene's order.</summary>
    private static List<SceneObject> DrawnInOrder(PetWorld world, SceneObject trail)
    {
        // FindAll fills the list in scene order, and filtering by parent keeps that order.
        var sprites = new List<SpriteRenderer>();
        world.Runtime.Scene.FindAll(sprites);
        return sprites.Select(s => s.SceneObject).Where(o => o.Parent == trail).ToList();
    }

    /// <summary>
    /// The first print is stamped at t0 and the second at t0 + 0.5, so at t0 + 11.1 one has faded
    /// out while the other is still in the trail. The next stamp must then bring back the first
    /// object, behind the second in list and scene.
    /// </summary>
    [Fact]
    public void A_kept_footprint_comes_back_as_the_newest_drawn_over_the_older_ones_and_faded_in_again()
    {
        var (world, stamps, trail) = WithFootprints();
        stamps.KeepForReuse = true;
        world.Launch();
        var t0 = world.Time;
        stamps.Stamp(world.Pet, false);
        world.RunUntil(t0 + 0.5);
        stamps.Stamp(world.Pet, false);
        var (first, second) = (stamps.stampObj[0], stamps.stampObj[1]);

        world.RunUntil(t0 + 11.1);
        // Faded out: gone from the trail and the list, not drawn, kept for later.
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal([second], stamps.stampObj);
        // A kept print leaves the trail's children, so putting it back places it last, as the
        // newest.
        Assert.Equal([second.Transform], trail.Transform.Children);
        Assert.Equal([second], DrawnInOrder(world, trail));

        var anchor = world.Runtime.Scene.Create("Anchor");
        anchor.Transform.Position = new Vector3(10f, 5f, 0f);
        world.Random.Unit = 0.0;
        stamps.Stamp(anchor, isFacingRight: true);
        world.Step();

        var again = stamps.stampObj[^1];
        // The same instance returns, which shows that the factory was not called for it.
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal([second, again], stamps.stampObj);
        Assert.Equal([second.Transform, again.Transform], trail.Transform.Children);
        Assert.Equal([second, again], DrawnInOrder(world, trail));
        Assert.Equal(new Vector3(8f, 4f, 0.5f), again.Transform.Position);
        // The fade must start over; alpha left over from the earlier life would fall outside this
        // range.
        Assert.InRange(again.GetComponent<SpriteRenderer>()!.Color.A, 0.01f, 0.1f);

        // The reused print was stamped at about t0 + 11.1 and lives about 11 s, so it is gone by
        // t0 + 23.
        world.RunUntil(t0 + 23);
        Assert.Empty(stamps.stampObj);
        Assert.Empty(trail.Transform.Children);
    }

    [Fact]
    public void Footprints_made_ahead_are_placed_before_any_new_one_is_made()
    {
        var (world, stamps, trail) = WithFootprints();
        // Held in a local first, since the counting factory below replaces prefStamp and calls the
        // earlier one.
        var template = stamps.prefStamp!;
        var made = 0;
        stamps.prefStamp = parent =>
        {
            made++;
            return template(parent);
        };
        stamps.MakeAhead(3);
        world.Launch();
        Assert.Equal(3, made);
        // Prints made ahead stay out of the trail until they are stamped.
        Assert.Empty(trail.Transform.Children);

        for (var i = 0; i < 3; i++) stamps.Stamp(world.Pet, false);
        world.Step();
        Assert.Equal(3, made);
        Assert.Equal(3, trail.Transform.Children.Count);
        Assert.All(stamps.stampObj, s => Assert.True(s.ActiveInHierarchy));

        // The three made ahead are used up, so this stamp calls the factory a fourth time. Draw
        // order must still match the list with both kinds in the trail.
        stamps.Stamp(world.Pet, false);
        Assert.Equal(4, made);
        Assert.Equal(stamps.stampObj, DrawnInOrder(world, trail));
    }

    [Fact]
    public void The_antenna_waits_a_second_then_swings_between_12_and_minus_6_degrees()
    {
        var world = PetWorld.Create();
        var antenna = world.Pet.GetComponent<AntennaAction>()!.l_ant!;
        // An unusual starting angle of 3 degrees shows whether the antenna is moved during the
        // first second.
        antenna.Transform.LocalEulerAngles = new Vector3(0f, 0f, 3f);
        world.Launch();

        world.RunUntil(1.0);
        Assert.Equal(3f, antenna.Transform.LocalEulerAngles.Z, 3);

        var seen = new List<float>();
        while (world.Time < 4.0)
        {
            world.Step();
            // DeltaAngle gives a signed angle, so 354 degrees reads as -6 and the minimum makes
            // sense.
            seen.Add(Angles.DeltaAngle(0f, antenna.Transform.LocalEulerAngles.Z));
        }
        // The limits leave room for the swing to run a few degrees past 12 and -6.
        Assert.InRange(seen.Max(), 11.5f, 16f);
        Assert.InRange(seen.Min(), -10f, -5.5f);
    }

    [Fact]
    public void The_dust_emitter_alternates_every_frame()
    {
        var world = PetWorld.Create();
        var dust = world.Pet.GetComponent<PebboEffect>()!.footSmoke!;
        world.Launch();

        var states = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            world.Step();
            states.Add(dust.IsEmitting);
        }

        // Compares neighbouring frames, so it does not matter whether the emitter starts on or
        // off.
        for (var i = 1; i < states.Count; i++) Assert.NotEqual(states[i - 1], states[i]);
    }
}
