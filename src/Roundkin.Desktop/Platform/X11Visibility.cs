using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Platform;

/// <summary>
/// Tells whether an X11 window is wholly covered by others. SDL 2 does not say, so this asks the
/// X server for the window's visibility events on a connection of its own (each connection
/// chooses its own events, so SDL's are untouched). Where the desktop composites, a window is
/// never reported covered, which only means it keeps drawing.
/// </summary>
internal sealed unsafe partial class X11Visibility : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private static readonly IntPtr VisibilityChangeMask = 1 << 16;
    private const int VisibilityNotify = 15;
    private const int FullyObscured = 2;
    private const int SysWmX11 = 2;

    private readonly IntPtr _display;
    private readonly IntPtr _window;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);

    private readonly int[] _descriptors;
    private readonly PollFd[] _polled;

    private X11Visibility(IntPtr display, IntPtr window, IntPtr sdlDisplay)
    {
        (_display, _window) = (display, window);
        _descriptors = [XConnectionNumber(sdlDisplay), XConnectionNumber(display)];
        _polled = new PollFd[_descriptors.Length];
    }

    public bool IsCovered { get; private set; }

    /// <summary>A watcher for the SDL window, or null where the window is not an X11 one or X cannot be reached.</summary>
    public static X11Visibility? ForSdlWindow(IntPtr sdlWindow)
    {
        if (!OperatingSystem.IsLinux() || sdlWindow == IntPtr.Zero) return null;
        try
        {
            SdlNative.EnsureResolver();
            if (SdlNative.VideoDriver() != "x11") return null;
            var info = Marshal.AllocHGlobal(256);
            try
            {
                new Span<byte>((void*)info, 256).Clear();
                SdlNative.SDL_GetVersion(out var version);
                Marshal.StructureToPtr(version, info, false);
                if (!SdlNative.SDL_GetWindowWMInfo(sdlWindow, info) || Marshal.ReadInt32(info, 4) != SysWmX11) return null;
                // SDL_SysWMinfo: the version, the subsystem, then the X11 display and window, pointer aligned.
                var sdlDisplay = Marshal.ReadIntPtr(info, 8);
                var window = Marshal.ReadIntPtr(info, 16);
                var display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) return null;
                _ = XSelectInput(display, window, VisibilityChangeMask);
                _ = XFlush(display);
                return new X11Visibility(display, window, sdlDisplay);
            }
            finally
            {
                Marshal.FreeHGlobal(info);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the visibility changes that came since the last call.</summary>
    public void Poll()
    {
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            // XVisibilityEvent: type, serial, send_event, display, window, state.
            if (Marshal.ReadInt32(_event) == VisibilityNotify && Marshal.ReadIntPtr(_event, 32) == _window)
                IsCovered = Marshal.ReadInt32(_event, 40) == FullyObscured;
        }
    }

    /// <summary>The window's size as the X server has it now (a round trip), or null when it cannot be read.</summary>
    public (int Width, int Height)? Size() =>
        XGetGeometry(_display, _window, out _, out _, out _, out var w, out var h, out _, out _) == 0 ? null : (w, h);

    /// <summary>
    /// Moves and sizes the window to cover <paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>
    /// by <paramref name="height"/> unless it already does; true when it had to. For a full screen no
    /// window manager put in place: without one, the server does as it is asked at once.
    /// </summary>
    public bool Cover(int x, int y, int width, int height)
    {
        if (XGetGeometry(_display, _window, out var root, out _, out _, out var w, out var h, out _, out _) == 0) return false;
        if (XTranslateCoordinates(_display, _window, root, 0, 0, out var left, out var top, out _) == 0) return false;
        if (left == x && top == y && w == width && h == height) return false;
        _ = XMoveResizeWindow(_display, _window, x, y, (uint)width, (uint)height);
        _ = XFlush(_display);
        return true;
    }

    /// <summary>
    /// Sleeps until the X server sends SDL or this watcher something (the window mapped again,
    /// uncovered, a key), or the time is up: one wake-up, not SDL's waiting, which polls every
    /// millisecond while no window is shown.
    /// </summary>
    public void WaitForEvent(TimeSpan longest)
    {
        if (XPending(_display) > 0) return;
        for (var i = 0; i < _descriptors.Length; i++) _polled[i] = new PollFd { Fd = _descriptors[i], Events = PollIn };
        fixed (PollFd* fds = _polled) _ = poll(fds, (nuint)_polled.Length, (int)longest.TotalMilliseconds);
    }

    private const short PollIn = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport(Xlib)]
    private static partial int XConnectionNumber(IntPtr display);

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);

    [LibraryImport(Xlib)]
    private static partial int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out int width,
        out int height, out int border, out int depth);

    [LibraryImport(Xlib)]
    private static partial int XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY,
        out IntPtr child);

    [LibraryImport(Xlib)]
    private static partial int XMoveResizeWindow(IntPtr display, IntPtr window, int x, int y, uint width, uint height);

    [LibraryImport(Xlib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);
}
