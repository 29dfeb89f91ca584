using R3;

namespace Roundkin.Engine.Ads;

/// <summary>
/// Runs the service's work on the frame loop once its delay has passed in game time: for runs at
/// a fixed frame step, where the service's start-up and loading must take the same frames every time.
/// </summary>
public sealed class GameTimeAdWorker(Runtime runtime) : IAdWorker
{
    public void Run(TimeSpan delay, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (delay <= TimeSpan.Zero)
        {
            runtime.MainThread.Post(work);
            return;
        }
        Observable.Timer(delay, runtime.GameTime).Take(1).Subscribe(_ => work());
    }
}
