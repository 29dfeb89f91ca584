/*
 * Checks how a pointer on the screen is carried into a texture that a second camera draws and an
 * image on the HUD shows. The first tests call the mapping on bare corner points; the others build
 * a Panel, whose constructor sets up the textured canvas, the image showing it and two buttons,
 * then starts the scene. Taps and raycasts go in as screen coordinates, and the buttons note their
 * clicks in the panel's list. Numbers can be followed by hand: the image is 200 × 100 on the
 * screen, the texture 512 × 256.
 */
using System.Numerics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

public class CustomUiRaycasterTests
{
    // An image spanning x 100..300 and y 50..150 on the screen.
    private static readonly Vector3[] Corners = [new(100, 50, 0), new(100, 150, 0), new(300, 150, 0), new(300, 50, 0)];

    /// <summary>
    /// Each axis takes the pointer's share of the image's span, holds it within 0 to 1 and scales
    /// it by the texture size. For (150, 125) that is 50/200 × 512 = 128 and 75/100 × 256 = 192. At
    /// (20, 100) x falls left of the image and is held at 0, while y still maps to 128.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 256, 128)]
    [InlineData(100, 50, 0, 0)]
    [InlineData(300, 150, 512, 256)]
    [InlineData(100, 150, 0, 256)]
    [InlineData(300, 50, 512, 0)]
    [InlineData(150, 125, 128, 192)]
    [InlineData(20, 100, 0, 128)]
    [InlineData(200, 400, 256, 256)]
    [InlineData(-50, -50, 0, 0)]
    [InlineData(900, 0, 512, 0)]
    public void The_pointer_maps_from_the_image_into_the_texture(float px, float py, float tx, float ty)
    {
        var mapped = CustomUiRaycaster.MapToTexture(new Vector2(px, py), Corners, 512, 256);

        Assert.Equal(new Vector2(tx, ty), mapped);
    }

    [Fact]
    public void An_image_of_no_width_maps_that_axis_to_zero()
    {
        // Left and right corners share x = 100, so the horizontal span is zero and a plain
        // division would have no usable result. Only x drops to 0; y still maps as usual, 50/100 ×
        // 256 = 128.
        Vector3[] flat = [new(100, 50, 0), new(100, 150, 0), new(100, 150, 0), new(100, 50, 0)];

        Assert.Equal(new Vector2(0, 128), CustomUiRaycaster.MapToTexture(new Vector2(180, 100), flat, 512, 256));
    }

    /// <summary>
    /// A 512 × 256 panel drawn into a texture and shown on the screen at x 100..300, y 50..150,
    /// with a button in the middle and one in the texture's bottom-left corner.
    /// </summary>
    private sealed class Panel
    {
        public Panel()
        {
            var scene = World.Runtime.Scene;
            var cameraObj = scene.Create("PanelCamera");
            Camera = cameraObj.AddComponent<Camera>();
            Camera.TargetTexture = new RenderTexture("Panel", 512, 256);

            var canvasObj = scene.Create("PanelCanvas");
            var canvasRect = canvasObj.AddComponent<UiRect>();
            canvasRect.Size = new Vector2(512, 256);
            // With the pivot at zero the canvas starts at the world origin, so a world position on
            // it equals a texture position.
            canvasRect.Pivot = Vector2.Zero;
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.CameraTexture;
            canvas.TargetCamera = Camera;
            // Above the canvas that shows it, or the shown image itself would take the hits.
            canvas.SortOrder = 1;
            Raycaster = canvasObj.AddComponent<CustomUiRaycaster>();

            // Covers x 206..306 and y 98..158, centred on the texture's middle at (256, 128).
            Middle = AddButton(canvasObj, "Middle", 206, 98, 100, 60);
            Corner = AddButton(canvasObj, "Corner", 0, 0, 40, 40);

            var hud = scene.Create("Hud");
            hud.AddComponent<Canvas>();
            var shown = scene.Create("PanelImage", hud);
            var rect = shown.AddComponent<UiRect>();
            rect.Size = new Vector2(200, 100);
            rect.Pivot = Vector2.Zero;
            // The zero pivot makes this position the lower-left corner, so the image spans the
            // same rectangle as Corners.
            shown.Transform.LocalPosition = new Vector3(100, 50, 0);
            shown.AddComponent<RawImage>().Texture = Camera.TargetTexture;
            Raycaster.renderImage = rect;
            World.Runtime.StartScene();
            World.Frame();
        }

        /// <summary>
        /// Created by its initializer, before the constructor body builds the scene in it.
        /// </summary>
        public LanguageWorld World { get; } = new();
        public Camera Camera { get; }
        public CustomUiRaycaster Raycaster { get; }
        public List<string> Clicked { get; } = [];
        public Button Middle { get; }
        public Button Corner { get; }

        private Button AddButton(Roundkin.Engine.Scenes.SceneObject parent, string name, float x, float y, float w, float h)
        {
            var obj = World.Runtime.Scene.Create(name, parent);
            var rect = obj.AddComponent<UiRect>();
            rect.Size = new Vector2(w, h);
            rect.Pivot = Vector2.Zero;
            obj.Transform.LocalPosition = new Vector3(x, y, 0);
            obj.AddComponent<Image>();
            var button = obj.AddComponent<Button>();
            // Adds one entry per click, so comparing the whole list also catches a second click or
            // a click on the wrong button.
            button.OnClick.AddListener(() => Clicked.Add(name));
            return button;
        }
    }

    [Fact]
    public void A_tap_on_the_shown_image_reaches_the_button_drawn_in_the_texture()
    {
        var panel = new Panel();

        panel.World.Click(200, 100);

        Assert.Equal(["Middle"], panel.Clicked);
    }

    [Fact]
    public void The_raycast_leaves_the_mapped_position_in_the_event_data()
    {
        var panel = new Panel();
        var data = new PointerEventData { Position = new Vector2(200, 100) };
        var results = new List<RaycastResult>();

        // The raycast overwrites Position with the texture position, so code that reads the event
        // data afterwards sees texture coordinates, not screen ones.
        panel.Raycaster.Raycast(data, results);

        Assert.Equal(new Vector2(256, 128), data.Position);
        Assert.Equal("Middle", Assert.Single(results).Object.Name);
    }

    [Fact]
    public void A_button_on_the_texture_edge_is_hit_from_outside_the_image()
    {
        var panel = new Panel();

        // The point is 60 px left of the image and 30 px below it. Both axes are held at 0, which
        // gives texture point (0, 0), inside the corner button.
        panel.World.Click(40, 20);

        Assert.Equal(["Corner"], panel.Clicked);
    }

    [Fact]
    public void A_point_of_the_texture_is_found_back_on_the_screen()
    {
        var panel = new Panel();
        var canvas = panel.Raycaster.Canvas!;

        // The reverse of the mapping above: 256/512 × 200 + 100 = 200 and 128/256 × 100 + 50 =
        // 100. The second check does the same for the far corner.
        Assert.Equal(new Vector2(200, 100), GraphicRaycaster.CanvasWorldToScreen(canvas, new Vector3(256, 128, 0)));
        Assert.Equal(new Vector2(300, 150), GraphicRaycaster.CanvasWorldToScreen(canvas, new Vector3(512, 256, 0)));
    }

    [Fact]
    public void Without_a_target_texture_the_position_is_left_alone()
    {
        var panel = new Panel();
        // With no texture there is no size to scale to, so the raycast has to leave the event's
        // position as the screen gave it.
        panel.Camera.TargetTexture = null;
        var data = new PointerEventData { Position = new Vector2(200, 100) };

        panel.Raycaster.Raycast(data, []);

        Assert.Equal(new Vector2(200, 100), data.Position);
    }

    [Fact]
    public void A_tap_above_the_image_lands_on_the_top_edge_and_misses_the_middle_button()
    {
        // The tap below maps to about (399, 256), beyond the middle button's right edge at 306 and
        // its top at 158.
        var panel = new Panel();

        // Above the image: the pointer lands on the texture's top edge, where there is no button.
        panel.World.Click(256, 400);

        Assert.Empty(panel.Clicked);
    }
}
