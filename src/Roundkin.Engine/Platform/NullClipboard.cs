namespace Roundkin.Engine.Platform;

/// <summary>A clipboard that keeps nothing: the default where the host offers none.</summary>
public sealed class NullClipboard : IClipboard
{
    public string? GetText() => null;

    public void SetText(string text)
    {
    }
}
