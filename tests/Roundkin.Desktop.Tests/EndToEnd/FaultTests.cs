/*
 * The built game is started as a real process under conditions it cannot fully work in, and judged
 * by its exit code, its error stream and the files it leaves. A missing sound device must not stop
 * it, so that run exits with 0 and saves its store. A data directory it cannot lock must stop it
 * with 1, before any state is dumped. The unreadable directory needs a user bound by folder modes,
 * which the helpers at the end arrange.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>The real game where the machine lets it down: no sound device, a data directory it cannot use.</summary>
[SupportedOSPlatform("linux")]
public sealed class FaultTests
{
    /// <summary>
    /// Expected from both refusals, whether the data directory is really a file or a folder closed
    /// to the user.
    /// </summary>
    private const string LockRefusedLine = "so another copy of the game could be using this data directory";

    [Fact]
    public void With_no_sound_device_one_clear_line_says_so_and_the_game_plays_on()
    {
        using var run = new ScriptedRun();
        run.Seed(Seeds.TipsRead);
        var shot = run.Shot("silent");
        // A driver list naming no real driver: OpenAL finds no device, on any machine.
        var noDevice = new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "none" };

        // The click comes at 0.5 seconds and the run lasts 40 frames, so the fixed step has to be
        // longer than 0.5 / 40 = 0.0125 seconds for the click to be reached.
        var (code, _, error) = RealGame.Run(true, noDevice,
            "--frames", "40", "--fixed-dt", ScriptedRun.WindowFixedDelta, "--window", "270x480",
            "--data-dir", run.DataDirectory, "--screenshot", shot, "--script", Script(run, "0.5 click FoodButton\n"));

        Assert.True(code == 0, error);
        // Other libraries may write to the error stream too, so only lines with the game's own
        // prefix count.
        var gameLines = error.Split('\n').Where(l => l.StartsWith("roundkin:", StringComparison.Ordinal)).ToList();
        // Either wording counts as a sound line, so a raw audio error printed beside the clear
        // message would make two and fail.
        var soundLines = gameLines.Where(l => l.Contains("Audio", StringComparison.Ordinal) || l.Contains("sound device", StringComparison.Ordinal)).ToList();
        Assert.True(soundLines.Count == 1, error);
        Assert.Contains("no sound device", soundLines[0]);
        Assert.Contains("without sound", soundLines[0]);
        Assert.True(new FileInfo(shot).Length > 1000);
        // The food count saved as 9 shows that the click was played and the store written, even
        // without sound.
        Assert.Equal(9, SavedPrefs.Read(run.DataDirectory).Int("LAST_FOOD_COUNT"));
    }

    [Fact]
    public void A_data_directory_that_is_a_file_is_refused_with_a_clear_message_leaving_the_file_alone()
    {
        using var temp = new TempFolder();
        var file = temp.File("data");
        File.WriteAllText(file, "not a folder");
        var dump = temp.File("state.json");

        var (code, _, error) = RealGame.Run(false, null, "--headless", "--frames", "60", "--data-dir", file, "--dump-state", dump);

        // The one-game lock cannot be taken there, and the game does not run unguarded.
        Assert.True(code == 1, error);
        Assert.Contains(LockRefusedLine, error);
        Assert.Contains(file, error);
        Assert.Equal("not a folder", File.ReadAllText(file));
        Assert.False(File.Exists(dump));
    }

    [Fact]
    public void An_unreadable_data_directory_is_refused_with_a_clear_message_and_the_saved_store_is_kept()
    {
        using var run = new ScriptedRun();
        run.Seed(store =>
        {
            Seeds.TipsRead(store);
            store.SetString("KEY_NAME", "Mochi");
        });
        // File.Delete does nothing if there is no such file, so either way the refused launch
        // meets a directory without a lock file.
        File.Delete(Path.Combine(run.DataDirectory, "roundkin.lock"));
        var reachable = Path.Combine(run.Artefacts, "out");
        Directory.CreateDirectory(reachable);
        var dump = Path.Combine(reachable, "state.json");
        // 0x1FF is all nine permission bits, read, write and execute for everyone. The dump folder
        // must be writable to the other user, or a missing dump would prove nothing about the
        // refusal.
        File.SetUnixFileMode(reachable, (UnixFileMode)0x1FF);
        // Done while the parents may still block another user, so that the refusal comes from the
        // data directory's own mode and not from a folder above it.
        OpenPath(run.DataDirectory);

        File.SetUnixFileMode(run.DataDirectory, UnixFileMode.None);
        int code;
        string error;
        try
        {
            (code, error) = RunAsUnprivileged(["--headless", "--frames", "60", "--data-dir", run.DataDirectory, "--dump-state", dump]);
        }
        finally
        {
            // Restored even if the launch throws, because reading the saved store below needs the
            // folder open again.
            File.SetUnixFileMode(run.DataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.True(code == 1, error);
        Assert.Contains(LockRefusedLine, error);
        Assert.False(File.Exists(dump));
        Assert.Equal("Mochi", SavedPrefs.Read(run.DataDirectory).Text("KEY_NAME"));
    }

    private static string Script(ScriptedRun run, string text)
    {
        var file = Path.Combine(run.Artefacts, "script.txt");
        File.WriteAllText(file, text);
        return file;
    }

    // Lets another user walk down to the given folder (the temporary folders are private to their owner).
    private static void OpenPath(string folder)
    {
        // Starts at the parent, so the folder's own mode is left alone, and stops below the
        // temporary folder: for /tmp/a/b/data it opens /tmp/a/b and /tmp/a. Execute alone lets
        // others pass through without listing. GetTempPath ends in a slash, which is trimmed so
        // the comparison can match.
        for (var d = Path.GetDirectoryName(folder); d != null && d != "/" && d != Path.GetTempPath().TrimEnd('/'); d = Path.GetDirectoryName(d))
            File.SetUnixFileMode(d, File.GetUnixFileMode(d) | UnixFileMode.OtherExecute | UnixFileMode.GroupExecute);
    }

    /// <summary>
    /// Runs the game as a user the folder's modes apply to: root reads every folder whatever its
    /// mode, so as root the game is started as nobody.
    /// </summary>
    private static (int Code, string Error) RunAsUnprivileged(string[] args)
    {
        if (Environment.UserName != "root") return Pick(RealGame.Run(false, null, args));
        var start = new ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The supplementary groups are cleared as well, so no group membership kept from root can
        // open the folder.
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", RealGame.Binary }.Concat(args)) start.ArgumentList.Add(a);
        // OpenAL Soft's null driver plays to nowhere, so this launch needs no sound device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // The other user cannot count on root's home, so both home folders point to a place it can
        // write.
        start.Environment["HOME"] = "/tmp";
        start.Environment["DOTNET_CLI_HOME"] = "/tmp";
        using var process = Process.Start(start)!;
        // Both streams are drained at once: a game blocked on a full output pipe would never close
        // the error stream being read below.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(RealGame.Timeout)) process.Kill(entireProcessTree: true);
        _ = output.Result;
        return (process.ExitCode, error);
    }

    private static (int, string) Pick((int Code, string Out, string Err) r) => (r.Code, r.Err);
}
