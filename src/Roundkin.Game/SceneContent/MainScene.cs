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

namespace Roundkin.Game.SceneContent;

/// <summary>The game's one scene: the camera, the roots and canvases, then every section in start-up order.</summary>
public static class MainScene
{
    private const float CameraDistance = -10f;
    private const float CameraHalfHeight = 8f;
    private const int HudSortOrder = 10;
    private static readonly Color4 Sky = Color4.FromHex("#BFE3A6");

    public static void Build(Runtime runtime, GameLaunchOptions options)
    {
        var ctx = BuildRoots(runtime, options);
        var registry = ctx.Registry;

        // The sections, in the order their creation steps must run; each takes what it builds on.
        var pet = PetSection.Build(ctx);
        var items = ItemsSection.Build(ctx, pet);
        var audio = AudioSection.Build(ctx);
        var language = LanguageSection.Build(ctx);
        var tips = TipsSection.Build(ctx);
        var share = ShareSection.Build(ctx);
        var screen = HudSection.Build(ctx, items);
        DialogsSection.Build(ctx, screen, tips, language.Menu, share, audio.Away);
        FocusSection.Build(ctx);
        SaveNoticeSection.Build(ctx, [screen.viewMenu, screen.viewName, screen.viewAD, screen.viewExit, screen.viewDead, screen.viewTips,
            language.Menu.view, share.shareSheet?.view]);

        registry.uimanager = screen;
        registry.optionMgr = screen.optMgr;
    }

    /// <summary>
    /// What every section builds on: the registry (first, so its creation step runs before every
    /// other component's), the camera, the world and the canvases. A test that needs only some
    /// sections starts from here.
    /// </summary>
    public static SceneBuildContext BuildRoots(Runtime runtime, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var scene = runtime.Scene;
        var sprites = new SpriteLibrary(Path.Combine(runtime.AssetRoot, "Sprites"), message => runtime.Log.Write(LogLevel.Error, message));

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
        worldCanvas.SortOrder = 0;

        var hudObject = UiKit.ScreenRoot(scene, "Hud", HudSortOrder);
        var hud = hudObject.GetComponent<Canvas>()!;

        var screenLayer = scene.Create("ScreenLayer", hudObject);
        screenLayer.AddComponent<UiRect>().Stretch();

        return new SceneBuildContext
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
    }
}
