using Roundkin.Engine.Ads;

namespace Roundkin.Game.Tests.Support;

/// <summary>Runs the ad service's work on a thread of its own and waits for it: off the loop, yet deterministic.</summary>
internal sealed class JoinedThreadWorker : IAdWorker
{
    public List<int> ThreadIds { get; } = new();

    public void Run(TimeSpan delay, Action work)
    {
        var thread = new Thread(() =>
        {
            lock (ThreadIds) ThreadIds.Add(Environment.CurrentManagedThreadId);
            work();
        });
        thread.Start();
        thread.Join();
    }
}
