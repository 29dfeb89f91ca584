// Stand-in until the owner's version lands.
namespace Roundkin.Engine.Platform;

/// <summary>A clipboard that holds nothing, for headless runs.</summary>
public sealed class NoClipboard : IClipboard
{
    public string? GetText() => null;

    public void SetText(string text) { }
}
