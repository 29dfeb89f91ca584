using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Roundkin.Desktop.Hosting;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>
/// One player's session with the real binary: its own data directory, a store seeded before
/// launch if wanted, a script, and afterwards the dumped state and the saved store. Screenshots
/// and dumps are kept under the test output's EndToEndArtefacts/&lt;test&gt; folder.
/// </summary>
internal sealed class ScriptedRun : IDisposable
{
    public static readonly string FixedDelta = HeadlessHost.DefaultFixedDeltaSeconds.ToString("R", CultureInfo.InvariantCulture);

    // Drawing on a virtual screen is slow; windowed runs take coarser steps to stay short.
    public const string WindowFixedDelta = "0.05";

    // Every launch reads and writes its times in one regional format and speaks English,
    // whatever the machine running the tests is set to.
    private static readonly Dictionary<string, string?> Environment = new()
    {
        ["LANG"] = "en_US.UTF-8",
        ["LC_ALL"] = "en_US.UTF-8",
        ["LANGUAGE"] = "en",
    };

    private readonly TempFolder _temp = new();
    private int _launches;

    /// <summary>Made in the test itself, so the artefacts folder is named after it.</summary>
    public ScriptedRun([CallerFilePath] string file = "", [CallerMemberName] string test = "")
    {
        Artefacts = Path.Combine(AppContext.BaseDirectory, "EndToEndArtefacts", Path.GetFileNameWithoutExtension(file), test);
        if (Directory.Exists(Artefacts)) Directory.Delete(Artefacts, recursive: true);
        Directory.CreateDirectory(Artefacts);
    }

    public string DataDirectory => _temp.File("data");

    /// <summary>Fixes the game's chance (ROUNDKIN_SEED) for the launches after it is set, so where the pet spawns repeats; null leaves it free.</summary>
    public int? ChanceSeed { get; set; }

    /// <summary>The build to launch; the one next to these tests unless a copy with other settings is wanted.</summary>
    public string Binary { get; set; } = RealGame.Binary;

    public string Artefacts { get; }

    public static CultureInfo TimeCulture { get; } = CultureInfo.GetCultureInfo("en-US");

    /// <summary>A moment as the game writes it into the store: ISO 8601, whole seconds, local time.</summary>
    public static string TimeText(DateTime localMoment) => localMoment.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Forgets everything saved, so the next launch is a first start again.</summary>
    public void Reset()
    {
        if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }

    /// <summary>Writes values into the store before the next launch, as an earlier session would have.</summary>
    public void Seed(Action<IPreferenceStore> write)
    {
        Directory.CreateDirectory(DataDirectory);
        using var store = SqlitePreferenceStore.Open(DataDirectory, message => throw new InvalidOperationException(message));
        write(store);
    }

    /// <summary>A file for the script's own screenshot lines, kept with the artefacts.</summary>
    public string Shot(string name) => Path.Combine(Artefacts, name + ".png");

    /// <summary>Runs the script headless at a fixed step, for as long as the script lasts.</summary>
    public GameRunResult Headless(string script, params string[] extra) => Launch(false, script, ["--headless", "--fixed-dt", FixedDelta, .. extra]);

    /// <summary>Runs the script headless at the windowed runs' step, to compare the two.</summary>
    public GameRunResult HeadlessAtWindowStep(string script) => Launch(false, script, ["--headless", "--fixed-dt", WindowFixedDelta]);

    /// <summary>Runs the script in a window (on a virtual screen when there is no display) at a fixed step.</summary>
    public GameRunResult Window(string script, params string[] extra) => Launch(true, script, ["--fixed-dt", WindowFixedDelta, .. extra]);

    private GameRunResult Launch(bool window, string script, string[] args)
    {
        var launch = ++_launches;
        var scriptFile = Path.Combine(Artefacts, $"script{launch}.txt");
        var dumpFile = Path.Combine(Artefacts, $"state{launch}.json");
        File.WriteAllText(scriptFile, script);
        var environment = new Dictionary<string, string?>(Environment) { [StartedGame.SeedVariable] = ChanceSeed?.ToString(CultureInfo.InvariantCulture) };
        var (code, output, error) = RealGame.RunBinary(Binary, window, environment,
            [.. args, "--script", scriptFile, "--data-dir", DataDirectory, "--dump-state", dumpFile]);
        Assert.True(File.Exists(dumpFile), $"no state was dumped (exit {code}):\n{error}");
        using var json = JsonDocument.Parse(File.ReadAllText(dumpFile));
        return new GameRunResult(code, output, error, json.RootElement.Clone(), SavedPrefs.Read(DataDirectory));
    }

    public void Dispose() => _temp.Dispose();
}
