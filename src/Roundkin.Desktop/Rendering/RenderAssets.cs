using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// The sprite pictures and text faces, whose reading starts as soon as the game knows where its
/// assets are, so it overlaps building the scene and opening the window.
/// </summary>
internal sealed class RenderAssets : IDisposable
{
    private RenderAssets(SvgPictures pictures, Fonts fonts) => (Pictures, Fonts) = (pictures, fonts);

    public SvgPictures Pictures { get; }

    public Fonts Fonts { get; }

    public static RenderAssets Start(string spriteFolder, LogBook log)
    {
        var pictures = new SvgPictures(log);
        pictures.Preload(spriteFolder);
        return new RenderAssets(pictures, new Fonts(log));
    }

    public void Dispose()
    {
        Pictures.Dispose();
        Fonts.Dispose();
    }
}
