using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// What the renderer draws with: the SVG sprites and the disk cache of their rasters, and the
/// text faces, whose reading starts at once so it overlaps building the scene and opening the window.
/// </summary>
internal sealed class RenderAssets : IDisposable
{
    private RenderAssets(string spriteFolder, SvgPictures pictures, SpriteDiskCache cache, Fonts fonts) =>
        (SpriteFolder, Pictures, Cache, Fonts) = (spriteFolder, pictures, cache, fonts);

    public string SpriteFolder { get; }

    public SvgPictures Pictures { get; }

    public SpriteDiskCache Cache { get; }

    public Fonts Fonts { get; }

    public static RenderAssets Start(string spriteFolder, string? dataDirectory, LogBook log) =>
        new(spriteFolder, new SvgPictures(log), dataDirectory is null ? SpriteDiskCache.None(log) : SpriteDiskCache.In(dataDirectory, log), new Fonts(log));

    public void Dispose() => Fonts.Dispose();
}
