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
using Roundkin.Game.Ads;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;
using Roundkin.Game.Items;
using Roundkin.Game.Pet;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Support;

/// <summary>
/// The garden on the headless loop, built from the game's own sections (the pet, its meal, the
/// food and shrimp stocks, the shoots, friends and videos, and the main screen), over an
/// in-memory store and a fake wall clock.
/// </summary>
internal sealed class ItemsWorld : HeadlessWorld<ItemsWorld>
{
    private ItemsWorld(IPreferenceStore prefs, FakeTimeProvider clock, bool withDialogs, ScriptedRandom random, SilentAudioBackend audio, LogBook log)
        : base(prefs, clock, new RuntimeOptions { Random = random, Audio = audio, Log = log })
    {
        Random = random;
        Audio = audio;
        Log = log;
        BuildFromSections(withDialogs);
    }

    /// <summary>
    /// The game's own sections that the garden's items live in: the pet, the items, the sound and
    /// the main screen; the language, tips, share and dialog sections only when asked for.
    /// </summary>
    private void BuildFromSections(bool withDialogs)
    {
        var garden = GardenSections.Build(Runtime, withDialogs);
        var pet = garden.Pet;
        var items = garden.Items;
        Ui = garden.Ui;
        Ads = items.Ads;

        Mgr = garden.Context.Registry;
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

    public SilentAudioBackend Audio { get; }
    public LogBook Log { get; }
    public PebboBody Body { get; private set; } = null!;
    public PebboSpawner Spawner { get; private set; } = null!;

    /// <summary>How often each sound effect has been played, by clip name.</summary>
    public int Played(string effect) => Audio.OneShots.Count(s => s.Clip.Name == effect);

    /// <summary>Whether the heart on the main screen has been made to shine.</summary>
    public bool HeartShone => HeartShine.IsPlaying;

    public ShineEffect HeartShine => Ui.heartShine!;

    public int Logged(string text) => Log.Lines.Count(l => l.Text == text);
    public ScriptedRandom Random { get; }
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

    /// <summary>The rewarded-video manager the items section made.</summary>
    public RewardedAdMgr? Ads { get; private set; }
    public SceneObject AdOffer => Ui.bgBlackAD ?? throw new InvalidOperationException("This garden has no dialogs.");

    public Scene Scene => Runtime.Scene;

    /// <summary>The garden built from the game's own sections, over an in-memory store and a fake wall clock.</summary>
    public static ItemsWorld FromScene(IPreferenceStore? prefs = null, DateTimeOffset? now = null, bool withDialogs = false) =>
        new(prefs ?? new InMemoryPreferenceStore(), TestClock.At(now), withDialogs, new ScriptedRandom(), new SilentAudioBackend(), new LogBook());

    /// <summary>A later launch of the game on the same store, at a later (or earlier) wall-clock moment.</summary>
    public ItemsWorld Relaunch(TimeSpan later) => FromScene(Prefs, Clock.GetUtcNow() + later);

    /// <summary>The saved status the pet starts from (as the status load leaves it).</summary>
    public ItemsWorld WithStatus(float energy = 50f, int closeness = 0)
    {
        Prefs.SetFloat("LAST_ENERGY", energy);
        Prefs.SetInt("LAST_CLOSENESS", closeness);
        Presenter.Energy = energy;
        Presenter.Closeness = closeness;
        return this;
    }

    /// <summary>
    /// The food pile shown with <paramref name="slots"/> pieces: the scene's own, cut short, or
    /// with plain extra pieces on the same plate.
    /// </summary>
    public ItemsWorld WithFoodDisplay(int slots)
    {
        var pile = FoodMgr.foodUI;
        var plate = pile[0].Parent;
        FoodMgr.foodUI = Enumerable.Range(0, slots).Select(i =>
        {
            if (i < pile.Length) return pile[i];
            var extra = Scene.Create($"Kyuri{i}", plate);
            extra.SetActive(false);
            return extra;
        }).ToArray();
        return this;
    }

    public string NowText => TimeText.Format(Clock.GetLocalNow().DateTime);
}
