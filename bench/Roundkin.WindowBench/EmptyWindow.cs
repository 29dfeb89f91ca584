using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Desktop.Hosting;
using Roundkin.Desktop.Window;

namespace Roundkin.WindowBench;

/// <summary>
/// A MonoGame window of the game's size that only clears itself, every frame, at the game's pace:
/// the floor the framework costs. It paces itself with the game's own pacer and is measured, after
/// each swap, by the game's own probe.
/// </summary>
internal sealed class EmptyWindow : Game
{
    private readonly BenchProbe _probe;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FramePacer _pacer = new(BenchProbe.FramePeriod);
    private bool _loopStarted;

    public EmptyWindow(BenchProbe probe, int width, int height)
    {
        _probe = probe;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = "Empty";
    }

    protected override void Update(GameTime gameTime)
    {
        // The framework runs one update before its loop starts drawing. The game does nothing in
        // it, so neither does this window: paced there too, its first frame would wait a period.
        if (_loopStarted) _pacer.Wait();
        _loopStarted = true;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_probe.FramePresented()) Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _graphics.Dispose();
        base.Dispose(disposing);
    }
}
