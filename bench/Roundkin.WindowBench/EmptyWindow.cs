using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Desktop.Hosting;

namespace Roundkin.WindowBench;

/// <summary>A MonoGame window of the game's size that only clears itself: the floor the framework costs.</summary>
internal sealed class EmptyWindow : Game
{
    private readonly BenchProbe _probe;
    private readonly GraphicsDeviceManager _graphics;

    public EmptyWindow(BenchProbe probe)
    {
        _probe = probe;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = !probe.Uncapped;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Empty";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (_probe.FrameDrawn()) Exit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _graphics.Dispose();
        base.Dispose(disposing);
    }
}
