namespace Roundkin.Engine.Ads;

/// <summary>Runs the service's work on the thread pool, as a network-bound service would.</summary>
public sealed class ThreadPoolAdWorker : IAdWorker
{
    public void Run(TimeSpan delay, Action work) => _ = Task.Run(async () =>
    {
        if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
        work();
    });
}
