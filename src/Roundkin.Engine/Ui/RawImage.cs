using Roundkin.Engine.Rendering;

namespace Roundkin.Engine.Ui;

/// <summary>Shows a render texture over the element's rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
