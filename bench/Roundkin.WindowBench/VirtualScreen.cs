using System.Diagnostics;

namespace Roundkin.WindowBench;

/// <summary>
/// A virtual screen of its own for the whole benchmark, large enough for a 1080×1920 window, so
/// that every run of both windows draws on the same kind of display and none pays for starting one.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display) => (_server, Display) = (server, display);

    public string Display { get; }

    public static VirtualScreen? Start()
    {
        for (var n = 140; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            Process server;
            try
            {
                server = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1200x2000x24", "-nolisten", "tcp"])
                {
                    RedirectStandardError = true,
                    UseShellExecute = false,
                })!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                Console.Error.WriteLine($"Xvfb could not be started ({e.Message}); install the xvfb package.");
                return null;
            }
            _ = server.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (!server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen(server, $":{n}");
                Thread.Sleep(20);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        Console.Error.WriteLine("No virtual screen could be started.");
        return null;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
