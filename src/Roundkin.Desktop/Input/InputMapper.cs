using Roundkin.Desktop.Window;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Input;

namespace Roundkin.Desktop.Input;

/// <summary>
/// Hands the window's input events to the engine each frame, in the order they happened and in
/// design coordinates. Nothing is inferred from snapshots, so a click, a key or a touch that
/// begins and ends between two frames still counts.
/// </summary>
internal sealed class InputMapper : IDisposable
{
    private readonly SdlEventWatch _watch = new();

    /// <summary>Starts listening at once, so that input made while the game is still starting is kept.</summary>
    public InputMapper() => Listening = _watch.Start();

    public bool Listening { get; }

    /// <summary>Says once why there is no input, when the window's events cannot be read.</summary>
    public void ReportIfDeaf(LogBook log)
    {
        if (!Listening) log.Write(LogLevel.Error, "The window's input events cannot be read (SDL is not reachable); mouse and keyboard do nothing.");
    }

    /// <summary>
    /// Posts the events that arrived since the last frame. Window positions are read against the
    /// back buffer the letterbox was fitted to, which the window system may size apart from the window.
    /// </summary>
    public void Post(InputState input, Letterbox box, int windowWidth, int windowHeight, int backWidth, int backHeight)
    {
        // Most frames have no input, and then make no mapping either: a steady frame allocates nothing.
        // (The mapping's closure lives in a method of its own: captured here, it would be made every frame.)
        if (_watch.HasEvents) Drain(input, box, windowWidth, windowHeight, backWidth, backHeight);
    }

    private void Drain(InputState input, Letterbox box, int windowWidth, int windowHeight, int backWidth, int backHeight)
    {
        var sx = windowWidth > 0 ? (float)backWidth / windowWidth : 1f;
        var sy = windowHeight > 0 ? (float)backHeight / windowHeight : 1f;
        _watch.Drain(input, (x, y) => box.WindowToDesign(x * sx, y * sy), windowWidth, windowHeight);
    }

    public void Dispose() => _watch.Dispose();
}
