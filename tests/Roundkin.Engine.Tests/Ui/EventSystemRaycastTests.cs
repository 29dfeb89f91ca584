/*
 * Checks which elements lie under a screen point and in what order, topmost first. Each test
 * builds its own canvases, starts the scene and compares the names that Hits returns. Together
 * they cover drawing order within a canvas, order between canvases, the settings that let the
 * pointer through, and the mapping from screen to world or texture canvases.
 */
using System.Numerics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;

namespace Roundkin.Engine.Tests.Ui;

public class EventSystemRaycastTests
{
    [Fact]
    public void Later_siblings_and_children_come_before_what_is_drawn_under_them()
    {
        var s = new UiScene();
        var hud = s.Canvas("Hud");
        var back = s.Box(hud, "Back", 0, 0, 540, 960);
        s.Box(back, "Child", 100, 100, 100, 100);
        s.Box(hud, "Front", 50, 50, 200, 200);
        s.Start();

        // All three boxes contain this point. Front comes before Child because it is a later
        // sibling of Child's parent, and so lies above that whole subtree.
        Assert.Equal(["Front", "Child", "Back"], s.Hits(150, 150));
        Assert.Equal(["Back"], s.Hits(400, 400));
    }

    [Fact]
    public void Higher_sort_order_wins_then_overlay_over_world()
    {
        var s = new UiScene();
        var cam = s.Scene.Create("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Position = new Vector3(0, 0, -10);
        // The canvas position is its lower-left corner, so a 20 × 20 canvas at (-10, -10) is
        // centred on the camera's axis.
        var world = s.Canvas("World", CanvasMode.World, size: new Vector2(20, 20));
        world.Transform.Position = new Vector3(-10, -10, 0);
        s.Box(world, "Garden", 0, 0, 20, 20);
        var low = s.Canvas("Hud");
        s.Box(low, "HudBox", 0, 0, 540, 960);
        var top = s.Canvas("Dialogs", sortOrder: 5);
        s.Box(top, "Dialog", 200, 400, 100, 100);
        s.Start();

        // Dialogs leads through its sort order of 5. World and Hud are both left at the default
        // order, so there the overlay wins over the world canvas.
        Assert.Equal(["Dialog", "HudBox", "Garden"], s.Hits(250, 450));
        Assert.Equal(["HudBox", "Garden"], s.Hits(10, 10));
    }

    [Theory]
    [InlineData("no raycast target")]
    [InlineData("group blocks no hits")]
    [InlineData("graphic disabled")]
    [InlineData("object inactive")]
    [InlineData("no graphic")]
    public void Elements_that_do_not_take_hits_let_the_pointer_through(string why)
    {
        var s = new UiScene();
        var hud = s.Canvas("Hud");
        s.Box(hud, "Under", 0, 0, 540, 960);
        // Over covers the same area as Under and comes later, so it would head the list if it took
        // hits. The "no graphic" case is set up here by leaving out the image and therefore has no
        // branch in the switch.
        var over = s.Box(hud, "Over", 0, 0, 540, 960, image: why != "no graphic");
        switch (why)
        {
            case "no raycast target": over.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group blocks no hits": over.AddComponent<OpacityGroup>().BlocksRaycasts = false; break;
            case "graphic disabled": over.GetComponent<Image>()!.Enabled = false; break;
            case "object inactive": over.SetActive(false); break;
        }
        s.Start();

        Assert.Equal(["Under"], s.Hits(270, 480));
    }

    [Fact]
    public void A_group_that_blocks_no_hits_lets_through_everything_below_it()
    {
        var s = new UiScene();
        var hud = s.Canvas("Hud");
        s.Box(hud, "Garden", 0, 0, 540, 960);
        var dialog = s.Box(hud, "BGBlack", 0, 0, 540, 960);
        // The flag also applies to the group's children: OkButton contains the tested point and
        // has no group of its own, but is passed over as well.
        dialog.AddComponent<OpacityGroup>().BlocksRaycasts = false;
        s.Box(dialog, "OkButton", 100, 100, 100, 50);
        s.Start();

        Assert.Equal(["Garden"], s.Hits(150, 120));
    }

    [Fact]
    public void A_world_canvas_is_hit_through_the_main_camera()
    {
        var s = new UiScene();
        var cam = s.Scene.Create("Camera");
        cam.Tag = "MainCamera";
        // Half the view height is 8 units, so 960 px show 16 units, or 60 px per unit. With the
        // camera at x 9, the screen centre (270, 480) is world (9, 0).
        cam.AddComponent<Camera>().OrthographicSize = 8;
        cam.Position = new Vector3(9, 0, -10);
        var world = s.Canvas("World", CanvasMode.World, size: new Vector2(27, 16));
        world.Transform.Position = new Vector3(-4.5f, -8, 0);
        // A one-unit target at world (9, 0), the centre of the second page.
        s.Box(world, "Takenoko", 13, 7.5f, 1, 1);
        s.Start();

        Assert.Equal(["Takenoko"], s.Hits(270, 480));
        // Half of the one-unit target is 30 px on screen, so 29 px from the centre still hits and
        // 31 px misses.
        Assert.Equal(["Takenoko"], s.Hits(270 + 29, 480 - 29));
        Assert.Empty(s.Hits(270 + 31, 480));
    }

    [Fact]
    public void A_texture_canvas_is_reached_only_through_a_raycaster_that_maps_into_it()
    {
        var s = new UiScene();
        var texCam = s.Scene.Create("TextureCamera").AddComponent<Camera>();
        texCam.TargetTexture = new RenderTexture("ui", 512, 256);
        var inTexture = s.Canvas("InTexture", CanvasMode.CameraTexture, size: new Vector2(512, 256));
        inTexture.TargetCamera = texCam;
        s.Box(inTexture, "TextureButton", 200, 100, 112, 56);
        s.Start();

        // This is the button's centre in texture pixels (x 200–312, y 100–156). Screen positions
        // do not reach a texture canvas by themselves, so nothing is hit.
        Assert.Empty(s.Hits(256, 128));

        var raycaster = new HalfScaleRaycaster();
        inTexture.SceneObject.AddComponent(raycaster);
        // Doubled by the raycaster, (128, 64) becomes (256, 128), the same centre.
        Assert.Equal(["TextureButton"], s.Hits(128, 64));
        Assert.True(raycaster.EventCamera == texCam);
    }

    /// <summary>Stands for a texture shown at half its size at the screen's origin.</summary>
    private sealed class HalfScaleRaycaster : GraphicRaycaster
    {
        public override void Raycast(PointerEventData data, List<RaycastResult> results)
        {
            // This must come before the base call, which tests the elements against the position
            // in data.
            data.Position *= 2;
            base.Raycast(data, results);
        }
    }
}
