using Roundkin.Engine.Rendering;

namespace Roundkin.Engine.Ui;

/// <summary>A sprite stretched over the element's rectangle, or a plain coloured rectangle without one.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of a plain rectangle, in the element's units.</summary>
    public float CornerRadius { get; set; }
}
