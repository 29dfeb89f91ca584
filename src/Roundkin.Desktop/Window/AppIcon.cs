using Roundkin.Desktop.Platform;
using Roundkin.Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Roundkin.Desktop.Window;

/// <summary>
/// The game's icon, drawn from its SVG at any size: for the window, and as the PNG files the
/// packages are made with (<c>--export-icons</c>).
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes a desktop asks icons for; the packages carry each.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static string SvgPath => Path.Combine(Hosting.StartedGame.AssetRoot, "Sprites", "app_icon.svg");

    /// <summary>The icon as a square bitmap of <paramref name="size"/> pixels, RGBA, not premultiplied.</summary>
    public static SKBitmap Render(int size)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(SvgPath) ?? throw new InvalidDataException($"{SvgPath} has nothing to draw.");
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        var scale = Math.Min(size / bounds.Width, size / bounds.Height);
        canvas.Translate((size - bounds.Width * scale) / 2f, (size - bounds.Height * scale) / 2f);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Gives the SDL window the game's icon (in place of the library's own); a failure is logged and the window keeps going.</summary>
    public static void SetOn(IntPtr sdlWindow, LogBook log)
    {
        try
        {
            SdlNative.EnsureResolver();
            using var bitmap = Render(WindowIconSize);
            var surface = SdlNative.SDL_CreateRGBSurfaceWithFormatFrom(bitmap.GetPixels(), bitmap.Width, bitmap.Height, 32, bitmap.RowBytes,
                SdlNative.PixelFormatAbgr8888);
            if (surface == IntPtr.Zero) return;
            // SDL copies the pixels into the window's icon.
            SdlNative.SDL_SetWindowIcon(sdlWindow, surface);
            SdlNative.SDL_FreeSurface(surface);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidDataException
            or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"The window's icon could not be set: {e.Message}");
        }
    }

    // Desktops scale the window's icon down for task bars and switchers; this is plenty.
    private const int WindowIconSize = 128;

    /// <summary>Writes roundkin-SIZE.png for every size into <paramref name="directory"/>; the number written.</summary>
    public static int WritePngs(string directory)
    {
        Directory.CreateDirectory(directory);
        foreach (var size in Sizes)
        {
            using var bitmap = Render(size);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var file = File.Create(Path.Combine(directory, $"roundkin-{size}.png"));
            data.SaveTo(file);
        }
        return Sizes.Length;
    }
}
