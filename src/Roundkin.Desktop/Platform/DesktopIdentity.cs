namespace Roundkin.Desktop.Platform;

/// <summary>
/// The name the desktop knows the window by (X11's WM_CLASS, Wayland's app id), the same as the
/// menu entry's, so the two are grouped together. Set before the window opens.
/// </summary>
internal static class DesktopIdentity
{
    public const string ApplicationId = "roundkin";

    public static void Apply()
    {
        try
        {
            SdlNative.EnsureResolver();
            // SDL reads these from the process environment as its video starts, not from its hints,
            // and .NET's own environment is not the process's, so they are set through SDL.
            SdlNative.SDL_setenv("SDL_VIDEO_X11_WMCLASS", ApplicationId, 1);
            SdlNative.SDL_setenv("SDL_VIDEO_WAYLAND_WMCLASS", ApplicationId, 1);
            SdlNative.SDL_SetHint("SDL_APP_NAME", "Roundkin");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No SDL yet: the window will say so itself when it opens.
        }
    }
}
