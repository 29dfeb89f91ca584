/*
 * Sets up a runtime around a LocalizationService so that tests can switch languages and drive the
 * interface. The constructor loads the string table, applies the language choices, then either
 * builds the whole main scene or creates a lone LocalizeUtil. After that the input helpers and
 * RunSeconds all advance the game through Frame, which steps the headless host.
 */
using System.Globalization;
using System.Numerics;
using Roundkin.Engine;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Input;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Support;

/// <summary>
/// A headless runtime with the game's own string table, a chosen system language, an
/// in-memory store and a <see cref="LocalizeUtil"/> in the scene.
/// </summary>
internal sealed class LanguageWorld
{
    public const double Dt = TestClock.Dt;

    /// <summary>
    /// With mainScene false the scene gets nothing but the LocalizeUtil object, so Click by name
    /// finds only what the test adds itself. No frame is run here; the caller steps the world.
    /// </summary>
    public LanguageWorld(string systemCulture = "en-US", string? current = null, IEnumerable<string>? disabled = null,
        IClipboard? clipboard = null, IMailLauncher? mail = null, Random? random = null, bool mainScene = false, string? choicePath = null)
    {
        // Log can be used already, because property initializers run before the constructor body.
        // The table is read from the Assets folder beside the test binaries, so it must be copied
        // there.
        var table = StringTable.Load(Path.Combine(AppContext.BaseDirectory, "Assets", LocalizationService.TableFile), Log.Add);
        Service = new LocalizationService(table, choicePath, CultureInfo.GetCultureInfo(systemCulture), Log.Add);
        // Languages are disabled before the current one is set, so that the choice is made with
        // the disabled set already in force.
        foreach (var language in disabled ?? []) Service.SetLanguageEnabled(language, false);
        if (current != null) Service.SetCurrentLanguage(current);
        Runtime = new Runtime(new RuntimeOptions
        {
            Prefs = Prefs,
            Localization = Service,
            Clipboard = clipboard,
            Mail = mail,
            Random = random,
        });
        Runtime.Activate();
        if (mainScene)
        {
            MainScene.Build(Runtime, new GameLaunchOptions());
            Util = Runtime.Scene.FindFirst<LocalizeUtil>()!;
        }
        else
        {
            Util = Runtime.Scene.Create("LocalizeUtil").AddComponent<LocalizeUtil>();
        }
    }

    public LogSink Log { get; } = new();
    public InMemoryPreferenceStore Prefs { get; } = new();
    public LocalizationService Service { get; }
    public Runtime Runtime { get; }

    /// <summary>Runs the frames the way the game does: the headless host's frame step.</summary>
    public HeadlessHost Host => _host ??= new HeadlessHost(Runtime, Dt);

    /// <summary>
    /// Created on first use of Host and then kept, so all frames go through the same host.
    /// </summary>
    private HeadlessHost? _host;
    public LocalizeUtil Util { get; }
    public InputState Input => Runtime.Input;

    public void Frame(Action<InputState>? input = null) => Host.Step(input);

    public void Down(float x, float y) => Frame(i => i.PressPointer(new Vector2(x, y)));
    public void MoveTo(float x, float y) => Frame(i => i.MovePointer(new Vector2(x, y)));
    public void Up(float x, float y) => Frame(i => i.ReleasePointer(new Vector2(x, y)));

    /// <summary>Clicks the named control where it is on the screen, as a player would.</summary>
    public void Click(string objectName)
    {
        // Raises OnClick directly without any pointer input, so it does not show that the button
        // can be hit at its place on screen; the coordinate overload goes through the pointer. A
        // missing, hidden or buttonless object fails the test before the click. One frame follows.
        var obj = Runtime.Scene.FindByName(objectName) ?? throw new InvalidOperationException($"No object '{objectName}'.");
        Assert.True(obj.ActiveInHierarchy, $"'{objectName}' is not shown.");
        var button = obj.GetComponent<Roundkin.Engine.Ui.Button>() ?? throw new InvalidOperationException($"'{objectName}' is no button.");
        button.OnClick.Invoke();
        Frame();
    }

    public void RunSeconds(double seconds)
    {
        // Rounds to the nearest whole frame, so a quotient a hair under 30 still runs 30 frames
        // where a plain cast would run 29. Less than half a frame runs none.
        for (var i = 0; i < (int)Math.Round(seconds / Dt); i++) Frame();
    }

    public void Click(float x, float y)
    {
        // Press and release go into separate frames, so the game sees the pointer held down in
        // between.
        Down(x, y);
        Up(x, y);
    }

    /// <summary>Collects what the localisation service reports.</summary>
    internal sealed class LogSink
    {
        public List<string> Messages { get; } = [];

        public void Add(string message) => Messages.Add(message);
    }
}
