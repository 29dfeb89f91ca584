using System.ComponentModel;
using System.Diagnostics;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Engine.Platform;

/// <summary>
/// Opens the default mail program through the desktop's URL opener (xdg-open on Linux).
/// The address is passed as one argument of an argument list, never through a shell, so the
/// message cannot turn into a command.
/// </summary>
public sealed class ProcessMailLauncher(string opener = "xdg-open", LogBook? log = null) : IMailLauncher
{
    /// <summary>Called with the opener once it runs, before its handle is let go (tests wait for it to end here).</summary>
    internal Action<Process>? Started { get; init; }

    public bool Compose(string subject, string body)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(MailtoUri.Build(subject, body));
        try
        {
            using var process = Process.Start(start);
            if (process != null) Started?.Invoke(process);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log?.Write(LogLevel.Error, $"Could not open the mail program with {opener}: {e.Message}");
            return false;
        }
    }
}
