using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Waits until the GPU has finished every command so far. A software GL (Mesa's llvmpipe
/// on a virtual screen) under load can otherwise hand back a render target whose newest
/// tiles are not yet rasterised, and a screenshot would mix two frames.
/// </summary>
internal static partial class GpuSync
{
    private static bool _unavailable;

    public static void Finish()
    {
        if (_unavailable) return;
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
