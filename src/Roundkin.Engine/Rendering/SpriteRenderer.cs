using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Rendering;

/// <summary>Draws a sprite in the world at its object's transform, tinted by a colour.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Higher orders draw over lower ones; ties keep scene order.</summary>
    public int SortingOrder { get; set; }
}
