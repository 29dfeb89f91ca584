using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Platform;

/// <summary>
/// The few SDL calls the game makes itself, beside MonoGame, on the SDL library MonoGame ships
/// and has already loaded for the window.
/// </summary>
internal static partial class SdlNative
{
    public const string Library = SdlLibrary.Name;

    public const uint WindowHidden = 0x8;
    public const uint WindowMinimized = 0x40;

    /// <summary>Makes sure SDL is found before the first call.</summary>
    public static void EnsureResolver() => SdlLibrary.Register();

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    public static partial bool SDL_SetHint(string name, string value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_setenv(string name, string value, int overwrite);

    [LibraryImport(Library)]
    public static partial uint SDL_GetWindowFlags(IntPtr window);

    [LibraryImport(Library)]
    public static partial int SDL_GetNumVideoDisplays();

    [LibraryImport(Library)]
    public static partial int SDL_GetDisplayBounds(int display, out Rect rect);

    [LibraryImport(Library)]
    public static partial int SDL_GetWindowDisplayIndex(IntPtr window);

    [LibraryImport(Library)]
    public static partial int SDL_GetDisplayUsableBounds(int display, out Rect rect);

    [LibraryImport(Library)]
    public static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Library)]
    public static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Library)]
    public static partial void SDL_FreeSurface(IntPtr surface);

    /// <summary>Waits for an event without taking it from the queue; 1 when one came, 0 on timeout.</summary>
    [LibraryImport(Library)]
    public static partial int SDL_WaitEventTimeout(IntPtr eventOrNull, int milliseconds);

    [LibraryImport(Library)]
    public static partial IntPtr SDL_GetCurrentVideoDriver();

    [LibraryImport(Library)]
    public static partial void SDL_GetVersion(out Version version);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.I4)]
    public static partial bool SDL_GetWindowWMInfo(IntPtr window, IntPtr info);

    [StructLayout(LayoutKind.Sequential)]
    public struct Version
    {
        public byte Major, Minor, Patch;
    }

    /// <summary>SDL's RGBA byte order, as Skia's RGBA 8888 lays pixels out in memory.</summary>
    public const uint PixelFormatAbgr8888 = 0x16762004;

    public static string? VideoDriver()
    {
        var name = SDL_GetCurrentVideoDriver();
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }
}
