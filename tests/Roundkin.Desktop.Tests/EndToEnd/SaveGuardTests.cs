/*
 * Starts the real game on data directories seeded through SqlitePreferenceStore and checks what is
 * on disk afterwards, by comparing bytes, reading prefs.db through SavedPrefs or parsing a state
 * dump. Tests that expect an unchanged save take its bytes after all seeding and before the run,
 * so that order must be kept. Most runs go through RealGame, which returns only when the game has
 * ended; the signal test starts the process itself, because it has to act while the game is
 * running.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>
/// The real game's guards around its save: outputs that would write over its own files are
/// refused, a pet moves between data directories by export and import, and a signal ends the
/// game as its Quit button does.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class SaveGuardTests
{
    /// <summary>
    /// Leaves a save that can be told from another by the pet's name, with KEY_EBI_COUNT at 2 for
    /// the import test to find again. An error reported by the store fails the test at once.
    /// </summary>
    private static void SeedSave(string dataDirectory, string name)
    {
        using var store = SqlitePreferenceStore.Open(dataDirectory, e => Assert.Fail(e));
        Seeds.TipsRead(store);
        store.SetString("KEY_NAME", name);
        store.SetInt("KEY_EBI_COUNT", 2);
        // The values must be on disk before the game or a byte comparison looks at them.
        Assert.True(store.WaitUntilWritten());
    }

    /// <summary>
    /// Links are left out because reading one gives the bytes of its target. The keys are full
    /// paths, so two snapshots can be compared by file name as well as by content.
    /// </summary>
    private static Dictionary<string, byte[]> FilesOf(string directory) =>
        Directory.GetFiles(directory).Where(f => new FileInfo(f).LinkTarget is null).ToDictionary(f => f, File.ReadAllBytes);

    public static TheoryData<string, string> ProtectedOutputs()
    {
        var data = new TheoryData<string, string>();
        // Four options and seven targets make 28 cases. The last two targets reach prefs.db by
        // another path, through a link to the file and a link to its folder.
        foreach (var option in new[] { "--dump-state", "--screenshot", "--export-audio", "--export-save" })
            foreach (var target in new[] { "prefs.db", "prefs.db-wal", "prefs.db-shm", "roundkin.lock", "language.txt", "link-to-save", "via-linked-folder" })
                data.Add(option, target);
        return data;
    }

    [Theory]
    [MemberData(nameof(ProtectedOutputs))]
    public void An_output_that_is_one_of_the_game_files_is_refused_and_nothing_is_written(string option, string target)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        SeedSave(data, "Mochi");
        File.WriteAllText(Path.Combine(data, "language.txt"), "English");
        File.CreateSymbolicLink(Path.Combine(data, "link-to-save"), Path.Combine(data, "prefs.db"));
        File.CreateSymbolicLink(temp.File("linked"), data);
        // The name via-linked-folder is a case and not a file: it means prefs.db reached through
        // the link beside the data directory, a path that does not start with the directory given
        // to the game.
        var path = target == "via-linked-folder" ? Path.Combine(temp.File("linked"), "prefs.db") : Path.Combine(data, target);
        var before = FilesOf(data);

        // A screenshot needs a window, so this option runs without --headless. No virtual screen
        // is asked for, so the refusal with code 2 has to come before a missing display could end
        // the run with 4.
        string[] args = option == "--screenshot"
            ? ["--frames", "5", "--data-dir", data, option, path]
            : ["--headless", "--frames", "5", "--data-dir", data, option, path];
        var (code, _, error) = RealGame.Run(false, null, args);

        Assert.True(code == 2, $"exit {code}: {error}");
        Assert.Contains($"{option} refuses", error);
        // Equal names show that no file was created, which matters for targets that did not exist
        // before the run; the byte check covers those that did.
        Assert.Equal(before.Keys.Order(), FilesOf(data).Keys.Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_script_screenshot_over_the_save_is_refused_and_the_game_plays_on()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        SeedSave(data, "Mochi");
        var script = temp.File("script.txt");
        // This path comes from a script line and not from an option, so it is refused when the
        // line is played. The game goes on to quit at 0.5 seconds and exits with 0.
        File.WriteAllText(script, $"0.2 screenshot {Path.Combine(data, "prefs.db")}\n0.5 quit\n");
        var before = File.ReadAllBytes(Path.Combine(data, "prefs.db"));

        var (code, _, error) = RealGame.Run(true, null, "--fixed-dt", "0.05", "--window", "270x480", "--data-dir", data, "--script", script);

        Assert.True(code == 0, error);
        Assert.Contains("Cannot save the screenshot", error);
        Assert.Equal("Mochi", SavedPrefs.Read(data).Text("KEY_NAME"));
        // A PNG starts with 0x89, so that byte here would mean the picture had replaced the
        // database. Only the first 16 bytes, SQLite's header string, are compared next, since the
        // game may save while it plays.
        Assert.NotEqual(0x89, File.ReadAllBytes(Path.Combine(data, "prefs.db"))[0]);
        Assert.Equal(before[..16], File.ReadAllBytes(Path.Combine(data, "prefs.db"))[..16]);
    }

    [Fact]
    public void A_dump_over_a_link_in_the_data_directory_replaces_the_link_and_leaves_its_target_alone()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        SeedSave(data, "Mochi");
        var victim = temp.File("victim.txt");
        File.WriteAllText(victim, "not the game's");
        var dump = Path.Combine(temp.Path, "out.json");
        File.CreateSymbolicLink(dump, victim);

        var (code, _, error) = RealGame.Run(false, null, "--headless", "--frames", "5", "--data-dir", data, "--dump-state", dump);

        Assert.True(code == 0, error);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // LinkTarget is null for a plain file: the dump took the place of the link. Writing
        // through the link would have changed victim.txt instead.
        Assert.Null(new FileInfo(dump).LinkTarget);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Mochi", state.RootElement.GetProperty("labels").GetProperty("name").GetString());
    }

    [Fact]
    public void A_pet_exported_from_one_folder_and_imported_into_another_is_the_same_pet()
    {
        using var temp = new TempFolder();
        var home = temp.File("home");
        var laptop = temp.File("laptop");
        SeedSave(home, "Mochi");
        // The second folder gets a pet of its own, so that the import has a save to replace and to
        // keep a copy of.
        SeedSave(laptop, "Other");
        var file = temp.File("mochi.roundkin");

        var exported = RealGame.Run(false, null, "--data-dir", home, "--export-save", file);
        Assert.True(exported.Code == 0, exported.Err);
        Assert.Contains("Exported the pet", exported.Out);

        var imported = RealGame.Run(false, null, "--data-dir", laptop, "--import-save", file);
        Assert.True(imported.Code == 0, imported.Err);
        Assert.Contains("the save it replaced is kept as", imported.Out);
        Assert.Single(Directory.GetFiles(laptop, "prefs.db.before-import-*"));

        // A normal launch on the second folder shows that the game itself loads the imported pet:
        // the name Mochi and the 2 seeded as KEY_EBI_COUNT.
        var dump = temp.File("state.json");
        var (code, _, error) = RealGame.Run(false, null, "--headless", "--frames", "30", "--data-dir", laptop, "--dump-state", dump);
        Assert.True(code == 0, error);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Mochi", state.RootElement.GetProperty("labels").GetProperty("name").GetString());
        Assert.Equal(2, state.RootElement.GetProperty("ebiCount").GetInt32());
    }

    [Theory]
    [InlineData("not a database")]
    [InlineData("foreign database")]
    [InlineData("missing")]
    public void A_bad_file_to_import_is_refused_with_a_clear_message_and_the_save_is_unchanged(string kind)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        SeedSave(data, "Mochi");
        var file = temp.File("incoming.db");
        // For the kind missing neither branch writes anything, so the path leads to no file.
        if (kind == "not a database") File.WriteAllText(file, "hello");
        if (kind == "foreign database")
        {
            // This is a valid SQLite file without the game's table, so being able to open it is
            // not enough to accept it. With pooling off, the file is closed when the block ends,
            // before the game reads it.
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "CREATE TABLE contacts (name TEXT);";
            cmd.ExecuteNonQuery();
        }
        var before = FilesOf(data);

        var (code, _, error) = RealGame.Run(false, null, "--data-dir", data, "--import-save", file);

        Assert.True(code == 1, error);
        Assert.Contains("nothing imported", error);
        foreach (var (path, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal("Mochi", SavedPrefs.Read(data).Text("KEY_NAME"));
    }

    [Fact]
    public void Import_is_refused_while_the_game_runs_on_the_folder()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        SeedSave(data, "Mochi");
        var file = temp.File("pet.db");
        // Exporting first gives a good file to import, so the refusal below is due to the held
        // lock and not to the file.
        Assert.Equal(0, RealGame.Run(false, null, "--data-dir", data, "--export-save", file).Code);
        Assert.True(InstanceLock.TryAcquire(data, out var held));
        using (held)
        {
            var (code, _, error) = RealGame.Run(false, null, "--data-dir", data, "--import-save", file);
            Assert.True(code == 3, error);
            Assert.Contains("close it first", error);
        }
    }

    // A signal ends the game cleanly: what it saved is on disk, the journal folded in, exit 0.
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_signal_saves_folds_the_journal_in_and_exits_0(string signal)
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);
        var script = Path.Combine(run.Artefacts, "feed.txt");
        // There is no quit line, and 100000 seconds in steps of 0.05 are two million frames, so
        // the signal is what should end the game.
        File.WriteAllText(script, "0.2 click FoodButton\n0.4 click EbiButton\n");
        var dump = Path.Combine(run.Artefacts, "state.json");

        // Through env, with the signals' default handling back: started from a background job or
        // nohup the game inherits them ignored, and would only end at its time limit.
        var start = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--default-signal=HUP,INT,TERM", "dotnet", RealGame.Binary, "--headless", "--seconds", "100000", "--fixed-dt", "0.05", "--script", script,
                     "--data-dir", run.DataDirectory, "--dump-state", dump })
            start.ArgumentList.Add(a);
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var game = Process.Start(start)!;
        // Read in the background so that a full pipe cannot block the game; it is awaited at the
        // end.
        var output = game.StandardOutput.ReadToEndAsync();
        // The script has played once the shrimp button's click is logged; then the signal comes.
        var seen = new List<string>();
        // Reads up to the line that says where the preferences are saved. The loop also ends when
        // the stream does, so a game that dies early does not leave the test hanging here.
        while (game.StandardError.ReadLine() is { } line)
        {
            seen.Add(line);
            if (line.Contains("Preferences are saved in", StringComparison.Ordinal)) break;
        }
        var rest = game.StandardError.ReadToEndAsync();
        // The signal is sent only once the count of 9 that follows the food click can be read from
        // the database.
        WaitForSaved(run.DataDirectory, "LAST_FOOD_COUNT", "9");
        // The env command replaces itself with dotnet and keeps the process id, so game.Id is the
        // game's own and the signal goes straight to it.
        using (var kill = Process.Start("kill", [$"-{signal}", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        Assert.True(game.WaitForExit(RealGame.Timeout), "the game did not end on the signal");
        var error = string.Join('\n', seen) + await rest;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {error}");
        Assert.Contains("Asked by a signal to end", error);
        Assert.True(File.Exists(dump), error);
        var saved = SavedPrefs.Read(run.DataDirectory);
        Assert.Equal(9, saved.Int("LAST_FOOD_COUNT"));
        // SQLite may delete the journal or leave it empty; both mean that nothing is waiting
        // outside prefs.db.
        var wal = new FileInfo(Path.Combine(run.DataDirectory, "prefs.db-wal"));
        Assert.True(!wal.Exists || wal.Length == 0, $"journal left with {wal.Length} bytes");
        await output;
    }

    // The game's own write reaching the file is the signal to go on; no fixed wait.
    private static void WaitForSaved(string dataDirectory, string key, string value)
    {
        var deadline = DateTime.UtcNow + RealGame.Timeout;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                // A missing file or key gives null here, which counts as not saved yet and leads
                // to another look after 20 ms.
                if (SavedPrefs.Read(dataDirectory).Text(key) == value) return;
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // Being written; look again.
            }
            Thread.Sleep(20);
        }
        Assert.Fail($"{key} was never saved as {value}");
    }
}
