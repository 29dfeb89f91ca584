using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Input;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Pet;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Support;

/// <summary>
/// The pet alone in a garden on the headless loop: registry, main-screen labels, a camera,
/// eight spawn points and three feeding points, over an in-memory store and a fake wall clock.
/// </summary>
internal sealed class PetWorld
{
    public const double Dt = TestClock.Dt;
    public static DateTimeOffset Morning => TestClock.Morning;

    /// <summary>Spawn point positions in the world, by id; point 5 is tilted.</summary>
    public static readonly Vector3[] SpawnAt =
    [
        new(-2f, 3f, 0f), new(2f, -3f, 0f), new(7f, 2f, 0f), new(11f, -2f, 0f),
        new(0f, -1f, 0f), new(16f, 3f, 0f), new(20f, -3f, 0f), new(19f, 1f, 0f),
    ];

    public static readonly Vector3[] FeedAt = [new(-1f, -4f, 0f), new(8f, -4f, 0f), new(17f, -4f, 0f)];

    public const float SleepTilt = 15f;

    private PetWorld(IPreferenceStore prefs, FakeTimeProvider clock)
    {
        Prefs = prefs;
        Clock = clock;
        Runtime = new Runtime(new RuntimeOptions { Prefs = prefs, WallClock = clock, Random = Random });
        Runtime.Activate();
        var scene = Runtime.Scene;

        var mgr = scene.Create("GameMgr").AddComponent<GameMgr>();

        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();

        var hud = scene.Create("Hud");
        hud.AddComponent<Canvas>().SortOrder = 10;
        hud.AddComponent<UiRect>().Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight);
        hud.Transform.LocalPosition = new Vector3(Camera.DesignWidth / 2f, Camera.DesignHeight / 2f, 0f);
        Hud = hud;

        var ui = scene.Create("UIManager");
        Ui = ui.AddComponent<UIManager>();
        Ui.energy = Label("Energy", ui);
        Ui.size = Label("Size", ui);
        Ui.closeness = Label("Closeness", ui);
        Ui.lifeTime = Label("LifeTime", ui);
        DeadView = scene.Create("BGBlackDead", ui);
        DeadView.SetActive(false);
        Ui.bgBlackDead = DeadView;

        var spawnerObject = scene.Create("Spawner");
        Spawner = spawnerObject.AddComponent<PebboSpawner>();
        Spawner.spawnPoints = SpawnAt.Select((p, i) =>
        {
            var o = scene.Create($"Spawn{i}", spawnerObject);
            o.Transform.Position = p;
            if (i == 5) o.Transform.EulerAngles = new Vector3(0f, 0f, SleepTilt);
            return o;
        }).ToArray();
        Spawner.feedPoints = FeedAt.Select((p, i) =>
        {
            var o = scene.Create($"Feed{i}", spawnerObject);
            o.Transform.Position = p;
            return o;
        }).ToArray();

        var petRoot = scene.Create("PetRoot");
        petRoot.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        Pet = scene.Create("Pebbo", petRoot);
        Pet.Tag = "Pebbo";
        Presenter = Pet.AddComponent<PebboPresenter>();
        Status = Pet.AddComponent<PebboStatus>();
        Body = Pet.AddComponent<PebboBody>();
        Body.pebbobody = Pet;
        Animation = Pet.AddComponent<AnimationPlayer>();
        Presenter.spawner = Spawner;
        Presenter.body = Body;

        var awake = scene.Create("Awake", Pet);
        NormalBody = scene.Create("NormalBody", awake);
        NormalParts = scene.Create("NormalParts", awake);
        RollyBody = scene.Create("RollyBody", awake);
        RollyBody.SetActive(false);
        SleepLook = scene.Create("SleepLook", Pet);
        SleepLook.SetActive(false);

        Tap = Pet.AddComponent<PebboTapAction>();
        Tap.normalBody = NormalBody;
        Tap.normalBodyParts = NormalParts;
        Tap.rollyBody = RollyBody;
        Tap._presenter = Presenter;

        Sleep = Pet.AddComponent<PebboSleepAction>();
        Sleep.wakeParts = [awake];
        Sleep.sleepParts = [SleepLook];

        Walk = Pet.AddComponent<PebboMoveDestination>();
        Walk._body = Body;
        Walk.mainCamera = Camera;
        Walk.presenter = Presenter;

        mgr.uimanager = Ui;
        mgr.dstatus = Status;
        mgr.presenter = Presenter;
    }

    public IPreferenceStore Prefs { get; }
    public FakeTimeProvider Clock { get; }
    public PetRandom Random { get; } = new();
    public Runtime Runtime { get; }

    /// <summary>Runs the frames the way the game does: the headless host's frame step.</summary>
    public HeadlessHost Host => _host ??= new HeadlessHost(Runtime, Dt);

    private HeadlessHost? _host;
    public Camera Camera { get; }
    public SceneObject Hud { get; }
    public UIManager Ui { get; }
    public SceneObject DeadView { get; }
    public PebboSpawner Spawner { get; }
    public SceneObject Pet { get; }
    public PebboPresenter Presenter { get; }
    public PebboStatus Status { get; }
    public PebboBody Body { get; }
    public AnimationPlayer Animation { get; }
    public SceneObject NormalBody { get; }
    public SceneObject NormalParts { get; }
    public SceneObject RollyBody { get; }
    public SceneObject SleepLook { get; }
    public PebboTapAction Tap { get; }
    public PebboSleepAction Sleep { get; }
    public PebboMoveDestination Walk { get; }

    public double Time => Runtime.Clock.TimeAsDouble;
    public PebboState State => Presenter.GetState();
    public bool DeathShown => DeadView.ActiveSelf;

    public static PetWorld Create(IPreferenceStore? prefs = null, DateTimeOffset? now = null)
    {
        return new PetWorld(prefs ?? new InMemoryPreferenceStore(), TestClock.At(now));
    }

    /// <summary>A pet that has already lived: its first start and last access lie in the past.</summary>
    public static PetWorld Returning(TimeSpan age, TimeSpan sinceLastAccess, float? sizeRate = null, float? energy = null, int? closeness = null)
    {
        var world = Create();
        world.Prefs.SetInt(TimeUtil.KEY_GAME_MODE, (int)TimeUtil.Mode.LIVE);
        world.SaveClock(TimeUtil.KEY_START_TIME, age);
        world.SaveClock(TimeUtil.KEY_LAST_ACCESS_TIME, sinceLastAccess);
        if (sizeRate is { } s) world.Prefs.SetFloat("LAST_SIZE_RATE", s);
        if (energy is { } e) world.Prefs.SetFloat("LAST_ENERGY", e);
        if (closeness is { } c) world.Prefs.SetInt("LAST_CLOSENESS", c);
        return world;
    }

    public void SaveClock(string key, TimeSpan ago) =>
        Prefs.SetString(key, TimeText.Format(Clock.GetLocalNow().DateTime - ago));

    /// <summary>Starts the scene and runs its first frame: every Start, then the first frame's timers.</summary>
    public PetWorld Launch()
    {
        Runtime.StartScene();
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    /// <summary>Runs frames until game time has reached <paramref name="seconds"/> since start.</summary>
    public void RunUntil(double seconds)
    {
        while (Time < seconds - 1e-9) Step();
    }

    public void RunSeconds(double seconds) => RunUntil(Time + seconds);

    /// <summary>One minute of play: the wall clock and the game loop both move on by a minute.</summary>
    public void PlayMinute()
    {
        Clock.Advance(TimeSpan.FromMinutes(1));
        RunSeconds(60);
    }

    /// <summary>Design-space screen point of a world point, as the main camera sees it.</summary>
    public Vector2 ScreenOf(float worldX, float worldY)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0f));
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector2 screen) => Runtime.Input.Post(InputEvent.PointerDown(screen));

    public void Release(Vector2 screen) => Runtime.Input.Post(InputEvent.PointerUp(screen));

    /// <summary>An interface element over a rectangle of the screen (design pixels, centre and size).</summary>
    public SceneObject AddScreenElement(string name, Vector2 centre, Vector2 size, bool button = false, string? tag = null)
    {
        var o = Runtime.Scene.Create(name, Hud);
        o.AddComponent<UiRect>().Place(new Vector2(0f, 0f), centre, size);
        o.AddComponent<Image>();
        if (button) o.AddComponent<Button>();
        if (tag != null) o.Tag = tag;
        return o;
    }

    private TextLabel Label(string name, SceneObject parent) => Runtime.Scene.Create(name, parent).AddComponent<TextLabel>();
}
