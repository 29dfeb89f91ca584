using Roundkin.Desktop.Platform;
using Roundkin.Desktop.Rendering;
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

    /// <summary>
    /// Gives the SDL window the game's icon (in place of the library's own), from the sprite cache
    /// once it has been drawn there, so a start loads no SVG library for it; a failure is logged
    /// and the window keeps going.
    /// </summary>
    public static unsafe void SetOn(IntPtr sdlWindow, LogBook log, SpriteDiskCache cache)
    {
        try
        {
            SdlNative.EnsureResolver();
            const int size = WindowIconSize;
            var pixels = new byte[size * size * 4];
            if (!cache.TryRead(SvgPath, size, size, pixels, IconKind))
            {
                pixels = RenderPixels(size);
                cache.Write(SvgPath, size, size, pixels, IconKind);
            }
            IntPtr surface;
            fixed (byte* p = pixels)
            {
                surface = SdlNative.SDL_CreateRGBSurfaceWithFormatFrom((IntPtr)p, size, size, 32, size * 4, SdlNative.PixelFormatAbgr8888);
                if (surface == IntPtr.Zero) return;
                // SDL copies the pixels into the window's icon.
                SdlNative.SDL_SetWindowIcon(sdlWindow, surface);
            }
            SdlNative.SDL_FreeSurface(surface);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidDataException
            or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"The window's icon could not be set: {e.Message}");
        }
    }

    // Not premultiplied, unlike the sprites' rasters of the same file.
    private const string IconKind = "-icon";

    // Apart, so that the start that finds the icon in the cache loads no Skia.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static byte[] RenderPixels(int size)
    {
        using var bitmap = Render(size);
        return bitmap.Bytes;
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
