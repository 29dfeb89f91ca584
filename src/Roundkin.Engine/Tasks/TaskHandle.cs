namespace Roundkin.Engine.Tasks;

/// <summary>A running task across frames; stopping it abandons it where it waits.</summary>
public sealed class TaskHandle
{
    private readonly CancellationTokenSource _cts;

    internal TaskHandle(CancellationTokenSource cts) => _cts = cts;

    public bool IsRunning { get; internal set; } = true;

    public CancellationToken Token => _cts.Token;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _cts.Cancel();
    }
}
