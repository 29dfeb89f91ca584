using System.Diagnostics;

namespace Roundkin.Engine.Tests.Saving;

/// <summary>
/// A small file system of its own for a test: a tmpfs of a few hundred kilobytes, mounted when
/// the test runs as root. It can be filled to the last byte and made read-only, as a real disk
/// would be. Where it cannot be mounted, <see cref="Open"/> gives null and the test uses the
/// store's own fault injection instead.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string _mountPoint;
    private int _fillers;

    private SmallDisk(string mountPoint) => _mountPoint = mountPoint;

    public string Path => _mountPoint;

    public static SmallDisk? Open(int kilobytes)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var point = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roundkin-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(point);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", point) != 0)
        {
            Directory.Delete(point);
            return null;
        }
        return new SmallDisk(point);
    }

    /// <summary>Fills every free byte with a file of its own.</summary>
    public void Fill()
    {
        var filler = System.IO.Path.Combine(_mountPoint, $"filler-{_fillers++}");
        var block = new byte[4096];
        // Unbuffered, so nothing is left to write when it is closed.
        using var stream = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        try
        {
            // What is left below a block, byte by byte.
            while (true)
            {
                stream.WriteByte(0);
            }
        }
        catch (IOException)
        {
            // Full to the last byte.
        }
    }

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free()
    {
        foreach (var file in Directory.GetFiles(_mountPoint, "filler-*")) File.Delete(file);
    }

    public void ReadOnly(bool readOnly)
    {
        // A file another process still has open for writing (a child forked at that moment)
        // makes the kernel refuse for an instant; the disk itself has nothing open.
        var error = "";
        for (var attempt = 0; attempt < 50; attempt++)
        {
            if (Run("mount", out error, "-o", readOnly ? "remount,ro" : "remount,rw", _mountPoint) == 0) return;
            Thread.Sleep(20);
        }
        Assert.Fail($"cannot remount {_mountPoint} {(readOnly ? "read-only" : "writable")}: {error}");
    }

    public void Dispose()
    {
        Run("umount", "-l", _mountPoint);
        try
        {
            Directory.Delete(_mountPoint, recursive: true);
        }
        catch (IOException)
        {
            // Still busy; the temp folder is cleaned anyway.
        }
    }

    private static int Run(string program, params string[] args) => Run(program, out _, args);

    private static int Run(string program, out string error, params string[] args)
    {
        error = "";
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
