using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.Scene;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>
/// The whole scene as the game builds it, on the headless loop over an in-memory store and a
/// fake wall clock. Where a section of the garden is not in the scene, a bare stand-in pet,
/// food stock and shrimp stock take its place so the screen has something to drive.
/// </summary>
internal sealed class ScreenWorld
{
    public const double Dt = 1.0 / 60.0;
    public static readonly DateTimeOffset Morning = new(2026, 3, 10, 10, 0, 0, TimeSpan.Zero);

    private ScreenWorld(IPreferenceStore prefs, FakeTimeProvider clock)
    {
        Prefs = prefs;
        Clock = clock;
        Runtime = new Runtime(new RuntimeOptions { Prefs = prefs, WallClock = clock, Audio = Audio, Random = new Random(7) });
        Runtime.Activate();
        MainScene.Build(Runtime, new GameLaunchOptions());
        var scene = Runtime.Scene;
        Registry = scene.FindFirst<GameMgr>()!;
        AddMissingGarden();
        Ui = Registry.GetUIMgr();
        Options = Registry.GetOptMgr();
    }

    public IPreferenceStore Prefs { get; }
    public FakeTimeProvider Clock { get; }
    public RecordingAudio Audio { get; } = new();
    public Runtime Runtime { get; }
    public GameMgr Registry { get; }
    public UIManager Ui { get; }
    public OptionMgr Options { get; }
    public double Time => Runtime.Clock.TimeAsDouble;

    public int Clicks => Audio.Count(Const.SE_Click);
    public int PetVoices => Audio.Count(Const.SE_Pebbo);

    public static ScreenWorld Create(IPreferenceStore? prefs = null, DateTimeOffset? now = null)
    {
        var clock = new FakeTimeProvider(now ?? Morning);
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        return new ScreenWorld(prefs ?? new InMemoryPreferenceStore(), clock);
    }

    /// <summary>A store where every tip is read, so no tips dialog opens at launch.</summary>
    public static InMemoryPreferenceStore TipsRead()
    {
        var prefs = new InMemoryPreferenceStore();
        for (var i = 0; i < 5; i++) prefs.SetInt("KEY_TIPS" + i, 1);
        return prefs;
    }

    public ScreenWorld Launch()
    {
        Runtime.StartScene();
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Input.BeginFrame();
            Runtime.Update(Dt);
            Runtime.EndFrame();
        }
    }

    public void RunSeconds(double seconds)
    {
        var end = Time + seconds;
        while (Time < end - 1e-9) Step();
    }

    public void PressKey(Engine.Input.Key key)
    {
        Runtime.Input.BeginFrame();
        Runtime.Input.TapKey(key);
        Runtime.Update(Dt);
        Runtime.EndFrame();
    }

    public SceneObject Find(string name) =>
        Runtime.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(o => o.Name == name);

    public void Click(string name) => Find(name).GetComponent<Button>()!.OnClick.Invoke();

    public static float Alpha(SceneObject obj) => obj.GetComponent<OpacityGroup>()!.Alpha;

    private void AddMissingGarden()
    {
        var scene = Runtime.Scene;
        if (Registry.presenter == null)
        {
            var points = scene.Create("StandInPoints");
            var spawner = points.AddComponent<PebboSpawner>();
            spawner.spawnPoints = Enumerable.Range(0, 8).Select(i => Point(scene, points, $"Spawn{i}", new Vector3(i, -2f, 0f))).ToArray();
            spawner.feedPoints = Enumerable.Range(0, 3).Select(i => Point(scene, points, $"Feed{i}", new Vector3(9f * i - 1f, -3f, 0f))).ToArray();
            var pet = scene.Create("Pebbo");
            pet.Tag = "Pebbo";
            var presenter = pet.AddComponent<PebboPresenter>();
            var status = pet.AddComponent<PebboStatus>();
            var body = pet.AddComponent<PebboBody>();
            presenter.spawner = spawner;
            presenter.body = body;
            Registry.presenter = presenter;
            Registry.dstatus = status;
        }
        if (Registry.foodmanager == null)
        {
            var food = scene.Create("StandInFood");
            var manager = food.AddComponent<FoodManager>();
            manager.foodUI = Enumerable.Range(0, 9).Select(i => Point(scene, food, $"Kyuri{i}", Vector3.Zero)).ToArray();
            Registry.foodmanager = manager;
        }
        if (Registry.ebimanager == null)
        {
            var ebi = scene.Create("StandInEbi").AddComponent<EbiManager>();
            ebi.textEbiCount = Find("EbiButton").FindChild("Count")!.GetComponent<TextLabel>();
            Registry.ebimanager = ebi;
        }
    }

    private static SceneObject Point(Roundkin.Engine.Scenes.Scene scene, SceneObject parent, string name, Vector3 at)
    {
        var o = scene.Create(name, parent);
        o.Transform.Position = at;
        return o;
    }
}
