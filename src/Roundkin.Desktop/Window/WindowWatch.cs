using Microsoft.Xna.Framework;
using Roundkin.Desktop.Platform;
using Roundkin.Engine.Platform;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Whether the window can be seen: minimised (or unmapped), wholly covered by other windows
/// (X11 only), and whether it has the focus. Read once a frame into the engine's
/// <see cref="WindowPresence"/>.
/// </summary>
internal sealed class WindowWatch : IDisposable
{
    private readonly GameWindow _window;
    private readonly X11Visibility? _x11;

    public WindowWatch(GameWindow window)
    {
        _window = window;
        SdlNative.EnsureResolver();
        _x11 = X11Visibility.ForSdlWindow(window.Handle);
    }

    /// <summary>The window's size on the X server at this moment, or null where that cannot be asked (not X11).</summary>
    public (int Width, int Height)? SizeNow() => _x11?.Size();

    /// <summary>Nothing of the window is on the screen: minimised or covered.</summary>
    public bool IsHidden { get; private set; }

    public bool IsMinimised { get; private set; }

    public void Poll(bool focused, WindowPresence presence)
    {
        try
        {
            IsMinimised = (SdlNative.SDL_GetWindowFlags(_window.Handle) & (SdlNative.WindowMinimized | SdlNative.WindowHidden)) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsMinimised = false;
        }
        _x11?.Poll();
        IsHidden = IsMinimised || _x11?.IsCovered == true;
        presence.IsMinimised = IsMinimised;
        presence.HasFocus = focused && !IsMinimised;
    }

    /// <summary>
    /// Makes a full-screen window cover its screen where nothing else did (no window manager took
    /// the request): SDL sizes the back buffer to the screen either way. True when it had to.
    /// </summary>
    public bool CoverScreen()
    {
        if (_x11 is null) return false;
        try
        {
            var display = SdlNative.SDL_GetWindowDisplayIndex(_window.Handle);
            if (display < 0 || SdlNative.SDL_GetDisplayBounds(display, out var screen) != 0) return false;
            return _x11.Cover(screen.X, screen.Y, screen.W, screen.H);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Sleeps until something happens to the window (restored, uncovered, a key) or the time is up.</summary>
    public void WaitForEvent(TimeSpan longest)
    {
        if (_x11 is { } x11)
        {
            x11.WaitForEvent(longest);
            return;
        }
        try
        {
            _ = SdlNative.SDL_WaitEventTimeout(IntPtr.Zero, (int)longest.TotalMilliseconds);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Thread.Sleep(longest);
        }
    }

    public void Dispose() => _x11?.Dispose();
}
