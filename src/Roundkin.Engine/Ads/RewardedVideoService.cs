using Roundkin.Engine.Threading;

namespace Roundkin.Engine.Ads;

/// <summary>
/// A rewarded-video service that runs on this machine: it initialises and loads on a worker
/// thread after a short delay and plays its clip on a surface the game provides. Events come
/// from the worker; <see cref="RaiseOnMainThread"/> hands work to the frame loop.
/// </summary>
public sealed class RewardedVideoService
{
    private readonly MainThreadQueue _mainThread;

    public RewardedVideoService(AdSettings settings, MainThreadQueue mainThread, IAdWorker? worker = null)
    {
        Settings = settings;
        _mainThread = mainThread;
        Worker = worker ?? new ThreadPoolAdWorker();
    }

    public AdSettings Settings { get; }

    public IAdWorker Worker { get; }

    /// <summary>The full-window player the videos open in; set by the scene.</summary>
    public IRewardedVideoSurface? Surface { get; set; }

    public bool IsInitialized { get; private set; }

    public void Initialize(Action onComplete) =>
        Worker.Run(TimeSpan.FromSeconds(Settings.InitDelaySeconds), () =>
        {
            IsInitialized = true;
            onComplete();
        });

    /// <summary>Runs the action at the start of the next frame, on the loop's thread.</summary>
    public void RaiseOnMainThread(Action action) => _mainThread.Post(action);

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId);
}
