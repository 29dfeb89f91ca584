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
/// The pet in its garden on the headless loop, built from the game's own sections (the pet, the
/// items, the sound and the main screen; the dialogs when asked for), over an in-memory store, a
/// fake wall clock and a random source the test sets.
/// </summary>
internal sealed class PetWorld : HeadlessWorld<PetWorld>
{
    private PetWorld(IPreferenceStore prefs, FakeTimeProvider clock, PetRandom random, bool withDialogs)
        : base(prefs, clock, new RuntimeOptions { Random = random })
    {
        Random = random;
        var garden = GardenSections.Build(Runtime, withDialogs);
        var pet = garden.Pet;
        Camera = garden.Context.MainCamera;
        Hud = garden.Context.Hud.SceneObject;
        Ui = garden.Ui;
        _deadView = Ui.bgBlackDead;
        Spawner = pet.Spawner;
        Pet = pet.Pet;
        Presenter = pet.Presenter;
        Status = pet.Status;
        Body = Pet.GetComponent<PebboBody>()!;
        Animation = Pet.GetComponent<AnimationPlayer>()!;
        NormalBody = Part("NormalBody");
        NormalParts = Part("NormalParts");
        RollyBody = Part("RollyBody");
        SleepLook = Part("SleepLook");
        Shaker = Part("Shaker");
        ArtScale = Pet.Transform.LocalScale;
        Tap = Pet.GetComponent<PebboTapAction>()!;
        Sleep = Pet.GetComponent<PebboSleepAction>()!;
        Walk = Pet.GetComponent<PebboMoveDestination>()!;
    }

    /// <summary>Where the scene's spawn points stand in the world, by id.</summary>
    public Vector3[] SpawnAt => Spawner.spawnPoints.Select(p => p.Transform.Position).ToArray();

    /// <summary>Where the scene's feeding points stand in the world, by page.</summary>
    public Vector3[] FeedAt => Spawner.feedPoints.Select(p => p.Transform.Position).ToArray();

    /// <summary>The tilt of the sleeping spot (spawn point 5), in degrees.</summary>
    public float SleepTilt => Spawner.spawnPoints[5].Transform.EulerAngles.Z;

    public PetRandom Random { get; }
    public Camera Camera { get; }
    public SceneObject Hud { get; }
    public UIManager Ui { get; }
    public SceneObject DeadView => _deadView ?? throw new InvalidOperationException("This garden has no dialogs.");

    private readonly SceneObject? _deadView;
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

    /// <summary>What a tap shakes: the pet's look, in a frame of its own (the pet itself stays where it is).</summary>
    public SceneObject Shaker { get; }

    /// <summary>The pet's own scale as the scene makes it: the art's size at a size rate of 100, facing left.</summary>
    public Vector3 ArtScale { get; }
    public PebboTapAction Tap { get; }
    public PebboSleepAction Sleep { get; }
    public PebboMoveDestination Walk { get; }

    public PebboState State => Presenter.GetState();
    public bool DeathShown => DeadView.ActiveSelf;

    /// <summary>A first start, or a later one on <paramref name="prefs"/>; the dialogs (the death view among them) only when asked for.</summary>
    public static PetWorld Create(IPreferenceStore? prefs = null, DateTimeOffset? now = null, bool withDialogs = false)
    {
        return new PetWorld(prefs ?? new InMemoryPreferenceStore(), TestClock.At(now), new PetRandom(), withDialogs);
    }

    /// <summary>A pet that has already lived: its first start and last access lie in the past.</summary>
    public static PetWorld Returning(TimeSpan age, TimeSpan sinceLastAccess, float? sizeRate = null, float? energy = null, int? closeness = null,
        bool withDialogs = false)
    {
        var world = Create(withDialogs: withDialogs);
        world.Prefs.SetInt(TimeUtil.KEY_GAME_MODE, (int)TimeUtil.Mode.LIVE);
        world.SaveClock(TimeUtil.KEY_START_TIME, age);
        world.SaveClock(TimeUtil.KEY_LAST_ACCESS_TIME, sinceLastAccess);
        if (sizeRate is { } s) world.Prefs.SetFloat("LAST_SIZE_RATE", s);
        if (energy is { } e) world.Prefs.SetFloat("LAST_ENERGY", e);
        if (closeness is { } c) world.Prefs.SetInt("LAST_CLOSENESS", c);
        return world;
    }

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

    private SceneObject Part(string name) =>
        Pet.SelfAndDescendants().FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"The pet has no part '{name}'.");
}
