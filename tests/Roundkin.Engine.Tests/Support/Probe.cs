/*
 * Starts a separate dotnet process from the probe folder beside the test binaries and lets a test
 * read its output, wait for it or kill it. Both output streams are redirected, so their text
 * reaches the test only through these members.
 */
using System.Diagnostics;

namespace Roundkin.Engine.Tests.Support;

/// <summary>The probe program, run as a child process that the test can kill outright.</summary>
internal sealed class Probe : IDisposable
{
    private readonly Process _process;

    public Probe(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "probe", "Roundkin.PrefsProbe.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        _process = Process.Start(info) ?? throw new InvalidOperationException("The probe did not start.");
    }

    public string? ReadLine() => _process.StandardOutput.ReadLine();

    /// <summary>SIGKILL, then whatever the probe had already written to its output.</summary>
    public string Kill()
    {
        // Kill only requests the end, so the wait must follow. Output still in the pipe can be
        // read after the process is gone.
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        return _process.StandardOutput.ReadToEnd();
    }

    public int WaitForExit()
    {
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Reading to the end would block while the probe still runs, so a live process gives an empty
    /// string.
    /// </summary>
    public string Errors => _process.HasExited ? _process.StandardError.ReadToEnd() : "";

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}
