using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Support;

/// <summary>
/// A small garden on the headless loop: the registry, a pet with its presenter, status and
/// meal, the food and shrimp stocks and the main screen, over an in-memory store and a fake wall clock.
/// </summary>
internal sealed class ItemsWorld
{
    public const double Dt = TestClock.Dt;
    public static DateTimeOffset Morning => TestClock.Morning;

    private ItemsWorld(IPreferenceStore prefs, FakeTimeProvider clock, int foodSlots, bool fromSections)
    {
        Prefs = prefs;
        Clock = clock;
        FromSections = fromSections;
        Runtime = new Runtime(new RuntimeOptions { Prefs = prefs, WallClock = clock, Random = Random, Audio = Audio, Log = Log });
        Runtime.Activate();
        if (fromSections) BuildFromSections();
        else BuildByHand(foodSlots);
    }

    /// <summary>
    /// The game's own sections that the garden's items live in: the pet, the items, the sound and
    /// the main screen (the language, tips, share and dialog sections are left out).
    /// </summary>
    private void BuildFromSections()
    {
        var ctx = MainScene.BuildRoots(Runtime, new GameLaunchOptions { AdWorker = new JoinedThreadWorker() });
        var pet = PetSection.Build(ctx);
        var items = ItemsSection.Build(ctx, pet);
        AudioSection.Build(ctx);
        Ui = HudSection.Build(ctx, items);
        ctx.Registry.uimanager = Ui;

        Mgr = ctx.Registry;
        Pet = pet.Pet;
        Presenter = pet.Presenter;
        Status = pet.Status;
        Animation = Pet.GetComponent<AnimationPlayer>()!;
        Body = Pet.GetComponent<PebboBody>()!;
        Spawner = pet.Spawner;
        Eat = Pet.GetComponent<PebboEatAction>()!;
        FoodMgr = items.Food;
        EbiMgr = items.Ebi;
    }

    private void BuildByHand(int foodSlots)
    {
        var scene = Runtime.Scene;

        Mgr = scene.Create("GameMgr").AddComponent<GameMgr>();

        Pet = scene.Create("Pebbo");
        Pet.Tag = "Pebbo";
        Presenter = Pet.AddComponent<PebboPresenter>();
        Status = Pet.AddComponent<PebboStatus>();
        Animation = Pet.AddComponent<AnimationPlayer>();
        Body = Pet.AddComponent<PebboBody>();
        Presenter.body = Body;
        var spawner = scene.Create("Spawner");
        Spawner = spawner.AddComponent<PebboSpawner>();
        Spawner.spawnPoints = Enumerable.Range(0, 8).Select(i => Point(scene, spawner, $"Spawn{i}", new Vector3(i, -2f, 0f))).ToArray();
        Spawner.feedPoints = Enumerable.Range(0, 3).Select(i => Point(scene, spawner, $"Feed{i}", new Vector3(9f * i - 1f, -3f, 0f))).ToArray();
        Presenter.spawner = Spawner;
        var holder = scene.Create("FoodHolder", Pet);
        var bite = scene.Create("EatCucumber", holder);
        bite.Transform.LocalPosition = new Vector3(-1.9f, 0.3f, 0f);
        bite.SetActive(false);
        var biteSP = scene.Create("EatShrimp", holder);
        biteSP.Transform.LocalPosition = new Vector3(0.2f, 2.4f, 0f);
        biteSP.SetActive(false);
        Eat = Pet.AddComponent<PebboEatAction>();
        Eat.food = bite;
        Eat.foodSP = biteSP;

        var food = scene.Create("FoodManager");
        FoodMgr = food.AddComponent<FoodManager>();
        FoodMgr.foodUI = Enumerable.Range(0, foodSlots).Select(i =>
        {
            var o = scene.Create($"Kyuri{i}", food);
            o.SetActive(false);
            return o;
        }).ToArray();

        var ebi = scene.Create("EbiManager");
        var ebiLabel = ebi.AddComponent<TextLabel>();
        EbiMgr = ebi.AddComponent<EbiManager>();
        EbiMgr.textEbiCount = ebiLabel;

        var ui = scene.Create("UIManager");
        Ui = ui.AddComponent<UIManager>();
        var adOffer = scene.Create("BGBlackAD", ui);
        adOffer.SetActive(false);
        Ui.bgBlackAD = adOffer;
        var heart = scene.Create("HeartIcon", ui);
        var heartShine = heart.AddComponent<ShineEffect>();
        heartShine.band = scene.Create("Shine", heart);
        heartShine.band.SetActive(false);
        Ui.heartShine = heartShine;

        Mgr.foodmanager = FoodMgr;
        Mgr.ebimanager = EbiMgr;
        Mgr.uimanager = Ui;
        Mgr.dstatus = Status;
        Mgr.presenter = Presenter;
    }

    private static SceneObject Point(Scene scene, SceneObject parent, string name, Vector3 at)
    {
        var point = scene.Create(name, parent);
        point.Transform.LocalPosition = at;
        return point;
    }

    public IPreferenceStore Prefs { get; }
    public SilentAudioBackend Audio { get; } = new();
    public LogBook Log { get; } = new();
    public PebboBody Body { get; private set; } = null!;
    public PebboSpawner Spawner { get; private set; } = null!;

    /// <summary>Whether this garden is the game's own sections rather than a hand-wired stand-in.</summary>
    public bool FromSections { get; }

    /// <summary>How often each sound effect has been played, by clip name.</summary>
    public int Played(string effect) => Audio.OneShots.Count(s => s.Clip.Name == effect);

    /// <summary>Whether the heart on the main screen has been made to shine.</summary>
    public bool HeartShone => HeartShine.IsPlaying;

    public ShineEffect HeartShine => Ui.heartShine!;

    public int Logged(string text) => Log.Lines.Count(l => l.Text == text);
    public FakeTimeProvider Clock { get; }
    public ScriptedRandom Random { get; } = new();
    public Runtime Runtime { get; }

    /// <summary>Runs the frames the way the game does: the headless host's frame step.</summary>
    public HeadlessHost Host => _host ??= new HeadlessHost(Runtime, Dt);

    private HeadlessHost? _host;
    public GameMgr Mgr { get; private set; } = null!;
    public SceneObject Pet { get; private set; } = null!;
    public PebboPresenter Presenter { get; private set; } = null!;
    public PebboStatus Status { get; private set; } = null!;
    public AnimationPlayer Animation { get; private set; } = null!;
    public PebboEatAction Eat { get; private set; } = null!;
    public SceneObject Food => Eat.food!;
    public SceneObject FoodSP => Eat.foodSP!;
    public FoodManager FoodMgr { get; private set; } = null!;
    public EbiManager EbiMgr { get; private set; } = null!;
    public TextLabel EbiLabel => EbiMgr.textEbiCount!;
    public UIManager Ui { get; private set; } = null!;
    public SceneObject AdOffer => Ui.bgBlackAD ?? throw new InvalidOperationException("This garden has no dialogs.");

    public Scene Scene => Runtime.Scene;
    public double Time => Runtime.Clock.TimeAsDouble;

    public static ItemsWorld Create(IPreferenceStore? prefs = null, DateTimeOffset? now = null, int foodSlots = 9)
    {
        return new ItemsWorld(prefs ?? new InMemoryPreferenceStore(), TestClock.At(now), foodSlots, fromSections: false);
    }

    /// <summary>The garden built from the game's own sections, over an in-memory store and a fake wall clock.</summary>
    public static ItemsWorld FromScene(IPreferenceStore? prefs = null, DateTimeOffset? now = null) =>
        new(prefs ?? new InMemoryPreferenceStore(), TestClock.At(now), foodSlots: 0, fromSections: true);

    /// <summary>A later launch of the game on the same store, at a later (or earlier) wall-clock moment.</summary>
    public ItemsWorld Relaunch(TimeSpan later, int? foodSlots = null) => FromSections
        ? FromScene(Prefs, Clock.GetUtcNow() + later)
        : Create(Prefs, Clock.GetUtcNow() + later, foodSlots ?? FoodMgr.foodUI.Length);

    /// <summary>The saved status the pet starts from (as the status load leaves it).</summary>
    public ItemsWorld WithStatus(float energy = 50f, int closeness = 0)
    {
        Prefs.SetFloat("LAST_ENERGY", energy);
        Prefs.SetInt("LAST_CLOSENESS", closeness);
        Presenter.Energy = energy;
        Presenter.Closeness = closeness;
        return this;
    }

    public void SaveClock(string key, TimeSpan ago) =>
        Prefs.SetString(key, TimeText.Format(Clock.GetLocalNow().DateTime - ago));

    public string NowText => TimeText.Format(Clock.GetLocalNow().DateTime);

    /// <summary>Starts the scene and runs its first frame: every Start, then the first frame's tasks.</summary>
    public ItemsWorld Launch()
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
}
