using System.Diagnostics;
using Microsoft.Xna.Framework;
using Roundkin.Desktop.Platform;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Window;

/// <summary>
/// The window's size, place and full-screen state: put back at start from what was remembered
/// (where it still fits the screens), switched by the full-screen keys, and remembered again a
/// moment after it last changed and when the game ends.
/// </summary>
internal sealed class WindowPlacement(GraphicsDeviceManager graphics, GameWindow window, WindowWatch watch, string dataDirectory, LogBook log)
{
    // Saved once the window has stood still this long, not on every step of a drag.
    private static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(1);

    private readonly Stopwatch _sinceChange = new();
    private bool _placeAtFirstFrame;
    private readonly Stopwatch _sinceLeftFullscreen = new();
    private readonly Stopwatch _sinceFullscreen = new();
    private WindowGeometry? _saved;
    // The window's own geometry, kept while it is full screen to go back to.
    private WindowGeometry _windowed = new(0, 0, graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight, false);

    public bool IsFullscreen => graphics.IsFullScreen;

    /// <summary>Puts back the remembered geometry; with <paramref name="keepSize"/> (--window) only the place and full screen.</summary>
    public void Restore(bool keepSize)
    {
        _windowed = Current(fullscreen: false);
        var remembered = WindowGeometry.Load(dataDirectory, log);
        _saved = remembered;
        var fitted = remembered?.FitTo(Screens());
        if (remembered is not null && fitted is null)
            log.Write(LogLevel.Info, $"The remembered window ({remembered.Width}x{remembered.Height}) does not fit the screens now; it opens at its usual size.");
        if (fitted is null) return;
        if (fitted.HasSize && !keepSize)
        {
            graphics.PreferredBackBufferWidth = fitted.Width;
            graphics.PreferredBackBufferHeight = fitted.Height;
            graphics.ApplyChanges();
        }
        _windowed = Current(fullscreen: false);
        if (fitted.HasSize)
        {
            // Placed once the window is on the screen: the window manager places a window as it first shows.
            _windowed = _windowed with { X = fitted.X, Y = fitted.Y };
            _placeAtFirstFrame = true;
        }
        if (fitted.Fullscreen) SetFullscreen(true, keepWindowed: true);
    }

    public void Toggle() => SetFullscreen(!graphics.IsFullScreen);

    private void SetFullscreen(bool on, bool keepWindowed = false)
    {
        if (on == graphics.IsFullScreen) return;
        if (on)
        {
            if (!keepWindowed) _windowed = Current(fullscreen: false);
            // The desktop's own mode, not a mode switch: the picture is letterboxed as in a window.
            graphics.HardwareModeSwitch = false;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
            _sinceFullscreen.Restart();
        }
        else
        {
            _sinceFullscreen.Reset();
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = _windowed.Width;
            graphics.PreferredBackBufferHeight = _windowed.Height;
            graphics.ApplyChanges();
            window.Position = new Point(_windowed.X, _windowed.Y);
            _sinceLeftFullscreen.Restart();
        }
        log.Write(LogLevel.Info, on ? "Full screen." : "Back to the window.");
        Save();
    }

    /// <summary>Notes the window's geometry once a frame; saves it once it has settled. Not while minimised.</summary>
    public void Track(bool hidden)
    {
        if (hidden) return;
        if (_placeAtFirstFrame)
        {
            _placeAtFirstFrame = false;
            if (!graphics.IsFullScreen) window.Position = new Point(_windowed.X, _windowed.Y);
            return;
        }
        if (_sinceFullscreen.IsRunning && _sinceFullscreen.Elapsed >= SettleTime / 2)
        {
            // The back buffer is the screen's size now; a window manager has had its moment to
            // make the window so, and where none did the window is moved and sized here.
            _sinceFullscreen.Reset();
            if (watch.CoverScreen()) log.Write(LogLevel.Debug, "No window manager made the window full screen: it is sized to the screen.");
        }
        if (_sinceLeftFullscreen.IsRunning)
        {
            if (_sinceLeftFullscreen.Elapsed < SettleTime / 3) return;
            // A window that has only ever been full screen learns the size of its frame as it
            // comes back, and lands off by the title bar: it is put in its place once more.
            _sinceLeftFullscreen.Reset();
            window.Position = new Point(_windowed.X, _windowed.Y);
            return;
        }
        if (!graphics.IsFullScreen)
        {
            // Compared field by field: a frame allocates nothing unless the window moved.
            var bounds = window.ClientBounds;
            var position = window.Position;
            if (position.X != _windowed.X || position.Y != _windowed.Y || bounds.Width != _windowed.Width || bounds.Height != _windowed.Height)
            {
                _windowed = Current(fullscreen: false);
                _sinceChange.Restart();
            }
        }
        if (_sinceChange.IsRunning && _sinceChange.Elapsed >= SettleTime) Save();
    }

    /// <summary>Remembers the geometry now, when it differs from what is saved.</summary>
    public void Save()
    {
        _sinceChange.Reset();
        var geometry = _windowed with { Fullscreen = graphics.IsFullScreen };
        if (geometry == _saved || geometry.Width <= 0 || geometry.Height <= 0) return;
        if (geometry.Save(dataDirectory, log)) _saved = geometry;
    }

    private WindowGeometry Current(bool fullscreen)
    {
        var bounds = window.ClientBounds;
        var position = window.Position;
        return new WindowGeometry(position.X, position.Y, bounds.Width, bounds.Height, fullscreen);
    }

    /// <summary>Every screen's area; none when SDL cannot tell, and then nothing is restored.</summary>
    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        try
        {
            SdlNative.EnsureResolver();
            var count = SdlNative.SDL_GetNumVideoDisplays();
            for (var i = 0; i < count; i++)
            {
                if (SdlNative.SDL_GetDisplayBounds(i, out var r) == 0) screens.Add(new ScreenArea(r.X, r.Y, r.W, r.H));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return screens;
    }
}
