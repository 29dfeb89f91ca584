// Stand-in until the owner's version lands.
namespace Roundkin.Engine.Hosting;

public sealed class HeadlessHost(Runtime runtime, double fixedDeltaSeconds)
{
    public ScriptPlayer? Script { get; set; }

    public void Step()
    {
        runtime.Input.BeginFrame();
        Script?.BeforeFrame(runtime);
        runtime.Update(fixedDeltaSeconds);
        runtime.EndFrame();
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n && !runtime.QuitRequested; i++) Step();
    }

    public void RunSeconds(double s) => RunFrames((int)Math.Ceiling(s / fixedDeltaSeconds - 1e-9));
}
