using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game as its Quit button does: the frame loop sees the
/// request, the run ends normally, the save is written and its journal folded in, and the exit
/// code is 0. A second signal while the first is being handled is left to do its default.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private static volatile bool _requested;
    private readonly List<PosixSignalRegistration> _registrations = new();

    private ShutdownSignals()
    {
    }

    /// <summary>True once a signal asked the game to end.</summary>
    public static bool Requested => _requested;

    public static ShutdownSignals Listen()
    {
        var signals = new ShutdownSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not on this system: that signal keeps its default.
            }
        }
        return signals;
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        _requested = true;
        // The game ends itself at the end of its frame.
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
