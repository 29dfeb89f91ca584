using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Roundkin.Desktop.Tests.EndToEnd;
using Roundkin.Desktop.Window;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.RealInput;

/// <summary>
/// The real game in a window on a virtual screen of its own, driven by real X input events
/// (xdotool): the same path a player's mouse and keyboard take. The game runs in real time for a
/// set number of seconds, then dumps its state as it stands, a press still held included.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _temp = new();
    private readonly int _width;
    private readonly int _height;
    private VirtualScreen? _screen;
    private Process? _game;
    private Task<string>? _gameErrors;
    private string _display = "";
    private string _window = "";

    public LiveWindow(int width = 540, int height = 960, [CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        (_width, _height) = (width, height);
        Artefacts = Path.Combine(AppContext.BaseDirectory, "EndToEndArtefacts", Path.GetFileNameWithoutExtension(file), test);
        if (Directory.Exists(Artefacts)) Directory.Delete(Artefacts, recursive: true);
        Directory.CreateDirectory(Artefacts);
    }

    public string Artefacts { get; }

    /// <summary>The game's window on the screen (an X window id), once started.</summary>
    public string Window => _window;

    private string DataDirectory => _temp.File("data");
    private string DumpFile => Path.Combine(Artefacts, "state.json");

    /// <summary>Seeds the store, starts the screen and the game, and returns once the game has drawn its first half second.</summary>
    public void Start(double seconds, Action<IPreferenceStore> seed)
    {
        Directory.CreateDirectory(DataDirectory);
        using (var store = SqlitePreferenceStore.Open(DataDirectory, message => throw new InvalidOperationException(message))) seed(store);

        _screen = new VirtualScreen("1600x1200x24");
        _display = _screen.Display;
        var ready = Path.Combine(Artefacts, "ready.png");
        var script = Path.Combine(Artefacts, "script.txt");
        File.WriteAllText(script, $"0.5 screenshot {ready}\n");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            RealGame.Binary, "--window", $"{_width}x{_height}", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--script", script, "--data-dir", DataDirectory, "--dump-state", DumpFile,
        })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = _display;
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["LANG"] = start.Environment["LC_ALL"] = "en_US.UTF-8";
        start.Environment["LANGUAGE"] = "en";
        _game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        _ = _game.StandardOutput.ReadToEndAsync();
        _gameErrors = _game.StandardError.ReadToEndAsync();

        // The script's screenshot is the signal that the game runs and draws.
        var waited = Stopwatch.StartNew();
        while (!(File.Exists(ready) && new FileInfo(ready).Length > 0))
        {
            if (_game.HasExited) throw new InvalidOperationException($"The game ended before it was ready:\n{_gameErrors.Result}");
            if (waited.Elapsed > Patience) throw new TimeoutException("The game did not draw its first frames.");
            Thread.Sleep(20);
        }
        _window = Xdo("search", "--sync", "--name", "^Roundkin$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
    }

    /// <summary>A window pixel for a design point (top-left origin), through the window's letterbox.</summary>
    public (int X, int Y) ToWindow(Vector2 design)
    {
        var box = Letterbox.Fit(_width, _height);
        return ((int)MathF.Round(box.X + design.X * box.Scale), (int)MathF.Round(box.Y + design.Y * box.Scale));
    }

    /// <summary>Moves the pointer to the design point, relative to the game's window.</summary>
    public string[] MoveTo(Vector2 design) => MoveToWindow(ToWindow(design));

    public string[] MoveToWindow((int X, int Y) p) => ["mousemove", "--window", _window, p.X.ToString(CultureInfo.InvariantCulture), p.Y.ToString(CultureInfo.InvariantCulture)];

    /// <summary>Runs one xdotool command line (several commands chained) on this screen; its output.</summary>
    public string Xdo(params string[] args) => Run("xdotool", args);

    /// <summary>What the game's window shows now, bars included, as the screen has it (ImageMagick's import).</summary>
    public StbImageSharp.ImageResult Grab(string name)
    {
        var file = Path.Combine(Artefacts, name + ".png");
        Run("import", ["-window", _window, file]);
        return StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlue);
    }

    /// <summary>Puts text on the screen's clipboard, held by xclip until the screen goes.</summary>
    public void SetClipboard(string text)
    {
        var start = new ProcessStartInfo("xclip") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "-selection", "clipboard", "-i" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var xclip = Process.Start(start) ?? throw new InvalidOperationException("xclip did not start.");
        xclip.StandardInput.Write(text);
        xclip.StandardInput.Close();
        // It forks a child that serves the selection, then returns.
        Assert.True(xclip.WaitForExit(Patience), "xclip did not hand the text over");
        Assert.Equal(0, xclip.ExitCode);
    }

    /// <summary>
    /// Ends the run at once, as a desktop's log-out does (SIGTERM: the game saves, dumps and exits 0),
    /// for a test whose steps take as long as the machine makes them, and reads what it left.
    /// </summary>
    public GameRunResult EndNow()
    {
        using (var kill = Process.Start("kill", ["-TERM", _game!.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        return Finish();
    }

    /// <summary>Waits for the run to end on its own and reads what it left.</summary>
    public GameRunResult Finish()
    {
        Assert.True(_game!.WaitForExit(Patience), "the game did not end");
        var errors = _gameErrors!.Result;
        Assert.True(File.Exists(DumpFile), $"no state was dumped (exit {_game.ExitCode}):\n{errors}");
        using var json = JsonDocument.Parse(File.ReadAllText(DumpFile));
        return new GameRunResult(_game.ExitCode, "", errors, json.RootElement.Clone(), SavedPrefs.Read(DataDirectory));
    }

    private string Run(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Patience), $"{tool} {string.Join(' ', args)} did not end");
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {error.Result}{GameState()}");
        return output.Result;
    }

    // Whether the game still runs, and what it said if not: a tool that finds no window is most
    // often a game that ended.
    private string GameState() =>
        _game is null ? "" :
        _game.HasExited ? $"\nThe game had ended (exit {_game.ExitCode}):\n{_gameErrors!.Result}" : "\nThe game still runs.";

    public void Dispose()
    {
        if (_game is { } game)
        {
            try
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            game.Dispose();
        }
        _screen?.Dispose();
        _temp.Dispose();
    }
}
