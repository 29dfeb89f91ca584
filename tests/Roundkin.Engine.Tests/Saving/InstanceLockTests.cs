/*
 * Checks that InstanceLock lets one holder at a time own a data folder, within a process and
 * between processes. A Probe is a child process that tries for the same lock and prints "locked"
 * or "busy", which lets the test follow its progress. Each test works in a temporary folder of its
 * own.
 */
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
        // Waiting for this line makes sure the child holds the lock before the test tries;
        // otherwise the test could get there first.
        Assert.Equal("locked", other.ReadLine());

        Assert.False(InstanceLock.TryAcquire(_dir.Path, out _));
        using (var second = new Probe("lock", _dir.Path))
        {
            Assert.Equal("busy", second.ReadLine());
            Assert.Equal(1, second.WaitForExit());
        }

        // The child is killed while it holds the lock, so the next acquire shows that a dead
        // holder leaves nothing to clear.
        other.Kill();
        Assert.True(InstanceLock.TryAcquire(_dir.Path, out var mine));
        mine.Dispose();
    }

    // The lock fails closed: when it cannot be taken for any reason the game must not run.
    [Theory]
    [InlineData("file in the way")]
    [InlineData("link at the lock")]
    public void A_lock_that_cannot_be_taken_is_refused_with_a_reason(string trouble)
    {
        string folder;
        if (trouble == "file in the way")
        {
            var blocker = _dir.File("a-file");
            File.WriteAllText(blocker, "");
            // The parent is a plain file, so this folder cannot be created.
            folder = Path.Combine(blocker, "sub");
        }
        else
        {
            folder = _dir.File("data");
            Directory.CreateDirectory(folder);
            // The link's target does not exist; the last assert checks that taking the lock did
            // not create it.
            File.CreateSymbolicLink(Path.Combine(folder, InstanceLock.FileName), _dir.File("elsewhere"));
        }
        var errors = new List<string>();

        Assert.False(InstanceLock.TryAcquire(folder, out var handle, errors.Add));

        Assert.Null(handle);
        Assert.Contains(InstanceLock.FileName, Assert.Single(errors));
        Assert.False(File.Exists(_dir.File("elsewhere")));
    }
}
