using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Window;

/// <summary>Whether the current GL context is a software rasteriser, where every pixel drawn costs CPU.</summary>
internal static partial class SoftwareRenderer
{
    private const int GlRenderer = 0x1F01;

    /// <summary>The GL renderer's name, or null when GL cannot be asked.</summary>
    public static string? Name()
    {
        try
        {
            return Marshal.PtrToStringUTF8(glGetString(GlRenderer));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool Is(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(int name);
}
