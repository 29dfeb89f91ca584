namespace Roundkin.Engine.Platform;

/// <summary>The system clipboard, as far as the game needs it: plain text in and out.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none or cannot be read.</summary>
    string? GetText();

    void SetText(string text);
}
