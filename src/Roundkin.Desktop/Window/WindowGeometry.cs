using System.Text.Json;
using System.Text.Json.Serialization;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Window;

/// <summary>
/// Where the window was and how big, and whether it filled the screen, kept in
/// <c>window.json</c> beside the save: not in the preference store, so starting a new pet
/// does not move the window. Sizes and positions are in screen pixels, the position being
/// the top-left of the window's drawing area.
/// </summary>
internal sealed record WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    // Smaller than this is not a window a player left on purpose.
    private const int MinSide = 100;

    // The window's top strip that must lie on a screen for its place to be kept: where its title bar is grabbed.
    private const int GrabWidth = 100;
    private const int GrabHeight = 40;

    /// <summary>
    /// The remembered geometry made to fit the screens there are now: as it was when its size
    /// fits a screen on which its top strip lies (so the title bar can be reached); its size,
    /// centred on the first screen, when it fits there but its place is gone (a screen
    /// unplugged); null when even its size does not fit. Fullscreen is kept either way.
    /// </summary>
    public WindowGeometry? FitTo(IReadOnlyList<ScreenArea> screens)
    {
        var fullscreenOnly = Fullscreen ? this with { Width = 0, Height = 0 } : null;
        if (Width < MinSide || Height < MinSide || screens.Count == 0) return fullscreenOnly;
        foreach (var screen in screens)
        {
            var overlap = Math.Min(X + Width, screen.X + screen.Width) - Math.Max(X, screen.X);
            var topOnScreen = Y >= screen.Y && Y + GrabHeight <= screen.Y + screen.Height;
            if (topOnScreen && overlap >= Math.Min(GrabWidth, Width) && Width <= screen.Width && Height <= screen.Height) return this;
        }
        var first = screens[0];
        if (Width <= first.Width && Height <= first.Height)
            return this with { X = first.X + (first.Width - Width) / 2, Y = first.Y + (first.Height - Height) / 2 };
        return fullscreenOnly;
    }

    /// <summary>True when this holds a window size, not only the fullscreen state.</summary>
    [JsonIgnore]
    public bool HasSize => Width >= MinSide && Height >= MinSide;

    /// <summary>The geometry in <paramref name="directory"/>, or null when there is none; a damaged file is logged and ignored.</summary>
    public static WindowGeometry? Load(string directory, LogBook log)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            if (!File.Exists(path)) return null;
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), WindowGeometryJson.Default.WindowGeometry);
            if (read is null) throw new JsonException("the file holds no geometry");
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"The window's size and place in {path} cannot be read ({e.Message}); the window opens at its usual size.");
            return null;
        }
    }

    /// <summary>Writes the geometry whole (a new file moved over the old), so a crash mid-write leaves the old one.</summary>
    public bool Save(string directory, LogBook log)
    {
        var path = Path.Combine(directory, FileName);
        var temporary = path + ".new";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, WindowGeometryJson.Default.WindowGeometry));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"The window's size and place cannot be saved to {path}: {e.Message}");
            // A full disk lets the new file be made but not written: it is not left behind, empty.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the next save writes it again.
            }
            return false;
        }
    }
}

/// <summary>A screen's area in the desktop's pixel space.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(WindowGeometry))]
internal sealed partial class WindowGeometryJson : JsonSerializerContext;
