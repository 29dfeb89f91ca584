namespace Roundkin.Engine.Rendering;

/// <summary>A texture a camera draws into, shown elsewhere by a raw image.</summary>
public sealed class RenderTexture(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
}
