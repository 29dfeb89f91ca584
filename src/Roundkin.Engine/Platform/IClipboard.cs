// Stand-in until the owner's version lands.
namespace Roundkin.Engine.Platform;

public interface IClipboard
{
    string? GetText();

    void SetText(string text);
}
