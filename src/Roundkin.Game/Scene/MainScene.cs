/*
 * Builds the whole scene in one call to Build. It creates the registry, camera, world root and
 * canvases, gathers them in a SceneBuildContext and hands that to each section builder in turn.
 * Two results are passed on directly: the pet goes to the items section and the screen manager to
 * the dialogs. WireRegistry runs last and fills the registry's gaps by searching the scene.
 */
using System.Numerics;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Scene;

/// <summary>The game's one scene: the camera, the roots and canvases, then every section in start-up order.</summary>
public static class MainScene
{
    private const float CameraDistance = -10f;
    /// <summary>
    /// Half the visible height, so the camera shows 16 world units from top to bottom.
    /// </summary>
    private const float CameraHalfHeight = 8f;
    private const int HudSortOrder = 10;
    private static readonly Color4 Sky = Color4.FromHex("#BFE3A6");

    public static void Build(Runtime runtime, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var scene = runtime.Scene;
        // Messages from the sprite library go to the runtime log as errors.
        var sprites = new SpriteLibrary(Path.Combine(runtime.AssetRoot, "Sprites"), message => runtime.Log.Write(LogLevel.Error, message));

        // Made first so that its creation step runs before every other component's.
        var registry = scene.Create("GameMgr").AddComponent<GameMgr>();

        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, CameraDistance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = Sky;

        var world = scene.Create("World");

        var worldCanvasObject = scene.Create("WorldCanvas");
        var worldCanvas = worldCanvasObject.AddComponent<Canvas>();
        worldCanvas.Mode = CanvasMode.World;
        // Below HudSortOrder, so the screen overlay at 10 draws over the world canvas.
        worldCanvas.SortOrder = 0;

        var hudObject = UiKit.ScreenRoot(scene, "Hud", HudSortOrder);
        // Relies on ScreenRoot having put a Canvas on the object it returns.
        var hud = hudObject.GetComponent<Canvas>()!;

        var screenLayer = scene.Create("ScreenLayer", hudObject);
        screenLayer.AddComponent<UiRect>().Stretch();

        var ctx = new SceneBuildContext
        {
            Runtime = runtime,
            Sprites = sprites,
            MainCamera = camera,
            World = world,
            WorldCanvas = worldCanvas,
            Hud = hud,
            ScreenLayer = screenLayer,
            Registry = registry,
            Debug = options.Debug,
            SettingsPath = options.SettingsPath,
            AdWorker = options.AdWorker,
        };

        // The sections, in the order their creation steps must run.
        var pet = PetSection.Build(ctx);
        ItemsSection.Build(ctx, pet);
        AudioSection.Build(ctx);
        LanguageSection.Build(ctx);
        // Must come before the dialogs, which take the screen it returns.
        var screen = HudSection.Build(ctx);
        DialogsSection.Build(ctx, screen);
        FocusSection.Build(ctx);
        SaveNoticeSection.Build(ctx);

        // Has to follow every section, since it looks up components that they create.
        WireRegistry(ctx, screen);
    }

    /// <summary>Fills in whatever the sections left unset, from the components they made.</summary>
    private static void WireRegistry(SceneBuildContext ctx, UIManager screen)
    {
        var scene = ctx.Runtime.Scene;
        var registry = ctx.Registry;
        // Each ??= keeps what a section has already set, so the lookup only supplies what is still
        // null.
        registry.uimanager ??= screen;
        registry.optionMgr ??= screen.optMgr;
        registry.foodmanager ??= scene.FindFirst<FoodManager>();
        registry.ebimanager ??= scene.FindFirst<EbiManager>();
        registry.presenter ??= scene.FindFirst<PebboPresenter>();
        registry.dstatus ??= scene.FindFirst<PebboStatus>();
        // The array is built after the assignments above, so it reports what remained null even
        // after the search.
        foreach (var (name, value) in new (string, object?)[]
        {
            ("FoodManager", registry.foodmanager), ("EbiManager", registry.ebimanager),
            ("PebboPresenter", registry.presenter), ("PebboStatus", registry.dstatus),
        })
        {
            // A missing component is logged as information and the build goes on; code reading the
            // registry must then expect null there.
            if (value == null) ctx.Runtime.Log.Write(LogLevel.Info, $"The scene has no {name} yet; the registry leaves it unset.");
        }
    }
}
