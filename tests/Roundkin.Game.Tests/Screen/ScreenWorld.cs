/*
 * Builds the main scene over a test store, clock and audio recorder, and gives tests short ways to
 * reach its managers, sounds and objects. Create fills in whatever the caller omits; the
 * constructor then builds the scene and looks up the managers, but does not start it, so callers
 * launch it or start the scene themselves.
 */
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Screen;

/// <summary>
/// The whole scene as the game builds it, on the headless loop over an in-memory store and a
/// fake wall clock.
/// </summary>
internal sealed class ScreenWorld : HeadlessWorld<ScreenWorld>
{
    /// <summary>
    /// The same recorder goes to the runtime and to Audio, which is what makes the sound counts
    /// work. The fixed seed repeats the same random sequence in every run.
    /// </summary>
    private ScreenWorld(IPreferenceStore prefs, FakeTimeProvider clock, RecordingAudio audio)
        : base(prefs, clock, new RuntimeOptions { Audio = audio, Random = new Random(7) })
    {
        Audio = audio;
        // Must come before the lookups, which search the scene this call fills.
        MainScene.Build(Runtime, new GameLaunchOptions());
        var scene = Runtime.Scene;
        Registry = scene.FindFirst<GameMgr>()!;
        Ui = Registry.GetUIMgr();
        Options = Registry.GetOptMgr();
    }

    public RecordingAudio Audio { get; }
    public GameMgr Registry { get; }
    public UIManager Ui { get; }
    public OptionMgr Options { get; }

    /// <summary>
    /// Counts from the creation of the world, so a test interested in one press compares before and
    /// after.
    /// </summary>
    public int Clicks => Audio.Count(Const.SE_Click);
    public int PetVoices => Audio.Count(Const.SE_Pebbo);

    public static ScreenWorld Create(IPreferenceStore? prefs = null, DateTimeOffset? now = null)
    {
        return new ScreenWorld(prefs ?? new InMemoryPreferenceStore(), TestClock.At(now), new RecordingAudio());
    }

    /// <summary>A store where every tip is read, so no tips dialog opens at launch.</summary>
    public static InMemoryPreferenceStore TipsRead()
    {
        var prefs = new InMemoryPreferenceStore();
        for (var i = 0; i < 5; i++) prefs.SetInt("KEY_TIPS" + i, 1);
        return prefs;
    }

    public void PressKey(Engine.Input.Key key)
    {
        Host.Step(input => input.TapKey(key));
    }

    /// <summary>
    /// Also finds inactive objects. The first match in tree order wins, and an unknown name throws.
    /// </summary>
    public SceneObject Find(string name) =>
        Runtime.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(o => o.Name == name);

    /// <summary>
    /// Calls the button's handlers directly, so no pointer position or hit test takes part.
    /// </summary>
    public void Click(string name) => Find(name).GetComponent<Button>()!.OnClick.Invoke();

    public static float Alpha(SceneObject obj) => obj.GetComponent<OpacityGroup>()!.Alpha;
}
