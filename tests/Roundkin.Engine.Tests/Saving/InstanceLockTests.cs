using Roundkin.Engine.Persistence;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Saving;

public sealed class InstanceLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        Assert.True(InstanceLock.TryAcquire(_dir.Path, out var first));
        Assert.True(first.IsHeld);

        Assert.False(InstanceLock.TryAcquire(_dir.Path, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.True(InstanceLock.TryAcquire(_dir.Path, out var third));
        third.Dispose();
    }

    [Fact]
    public void A_game_in_another_process_blocks_the_folder_and_a_killed_one_does_not()
    {
        using var other = new Probe("lock", _dir.Path);
        Assert.Equal("locked", other.ReadLine());

        Assert.False(InstanceLock.TryAcquire(_dir.Path, out _));
        using (var second = new Probe("lock", _dir.Path))
        {
            Assert.Equal("busy", second.ReadLine());
            Assert.Equal(1, second.WaitForExit());
        }

        other.Kill();
        Assert.True(InstanceLock.TryAcquire(_dir.Path, out var mine));
        mine.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_file_is_reported_and_the_game_runs_unguarded()
    {
        var blocker = _dir.File("a-file");
        File.WriteAllText(blocker, "");
        var errors = new List<string>();

        Assert.True(InstanceLock.TryAcquire(Path.Combine(blocker, "sub"), out var handle, errors.Add));

        Assert.False(handle.IsHeld);
        Assert.Single(errors);
    }
}
