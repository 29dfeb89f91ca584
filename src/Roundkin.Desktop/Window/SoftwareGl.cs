using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Settings for Mesa's software GL (llvmpipe), used where there is no graphics card, such as a
/// virtual screen or a plain virtual machine. By default it starts a rasteriser thread per core
/// and wakes them all for every frame; this game redraws only the few rectangles that changed
/// and copies one picture to the window, which the drawing thread does faster alone than with
/// the handoffs. Read by Mesa when the window's GL context is made, so set before that; a value
/// the user set is kept, and a real GPU driver never reads it.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const string DefaultThreads = "0";

    /// <summary>Call before any other thread starts: the C library's environment is not thread-safe.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ThreadsVariable))) return;
        try
        {
            // The runtime keeps its own copy of the environment; native libraries read the C library's.
            setenv(ThreadsVariable, DefaultThreads, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the default applies, which only costs some speed.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
