/*
 * Checks the order, sharing and failure handling of `PcmQueue` with deferred clips whose render
 * callbacks the tests control. `Songs` records each render and holds the first one open, so that a
 * test can make further requests while the queue is busy. Clips of `ShortClipFrames` frames go
 * through the queue, while one of 441 is converted within the request itself.
 */
using Roundkin.Desktop.Audio;
using Roundkin.Engine.Audio;

namespace Roundkin.Desktop.Tests.Audio;

public class PcmQueueTests
{
    private sealed class Songs : IDisposable
    {
        /// <summary>
        /// Guards the list and the counters, as renders may run on other threads than the test's.
        /// </summary>
        private readonly object _gate = new();

        public void Dispose()
        {
            FirstStarted.Dispose();
            FirstMayFinish.Dispose();
        }

        public readonly List<string> Rendered = new();
        public readonly ManualResetEventSlim FirstStarted = new(false);
        public readonly ManualResetEventSlim FirstMayFinish = new(false);
        public int Concurrent;
        public int MostConcurrent;

        public AudioClip Song(string name, int frames = PcmQueue.ShortClipFrames) =>
            AudioClip.Deferred(name, frames, 1, 44100, () =>
            {
                lock (_gate)
                {
                    Rendered.Add(name);
                    MostConcurrent = Math.Max(MostConcurrent, ++Concurrent);
                }
                // The wait is outside the lock: held inside, it would keep a second render from
                // being counted, and `MostConcurrent` could never pass 1. The time limit keeps a
                // failed test from hanging.
                if (Rendered.Count == 1)
                {
                    FirstStarted.Set();
                    FirstMayFinish.Wait(TimeSpan.FromSeconds(10));
                }
                lock (_gate) Concurrent--;
                return new float[frames];
            });
    }

    [Fact]
    public async Task LongClipsAreMadeOneAtATimeInTurnWithTheOneAboutToPlayFirst()
    {
        var songs = new Songs();
        var queue = new PcmQueue();
        var (a, b, c) = (songs.Song("a"), songs.Song("b"), songs.Song("c"));

        var made = new[] { queue.Request(a, soon: false), queue.Request(b, soon: false), queue.Request(c, soon: false) };
        // While the first is being made, the last is wanted for playing.
        Assert.True(songs.FirstStarted.Wait(TimeSpan.FromSeconds(10)));
        // Asking again moves `c` ahead of the waiting `b` but must return the task it already has,
        // not start a second render.
        var again = queue.Request(c, soon: true);
        songs.FirstMayFinish.Set();
        await Task.WhenAll(made);

        Assert.Same(made[2], again);
        Assert.Equal(["a", "c", "b"], songs.Rendered);
        Assert.Equal(1, songs.MostConcurrent);
        Assert.Equal(PcmQueue.ShortClipFrames * 2, (await made[0]).Length);
        Assert.False(a.IsReady); // the float samples were not kept in the clip
    }

    [Fact]
    public void AShortClipIsConvertedAtOnceAndOnlyOnceUntilForgotten()
    {
        var songs = new Songs();
        // Set beforehand, because the first render would otherwise wait inside `Request` for its
        // full ten seconds.
        songs.FirstMayFinish.Set();
        var queue = new PcmQueue();
        var click = songs.Song("click", frames: 441);

        var first = queue.Request(click, soon: false);
        var second = queue.Request(click, soon: true);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Same(first, second);

        queue.Forget(click);
        // The second "click" in the list comes from this request; the two before `Forget` shared
        // one render.
        _ = queue.Request(click, soon: false);
        Assert.Equal(["click", "click"], songs.Rendered);
    }

    [Fact]
    public async Task AClipThatCannotBeRenderedFailsItsOwnRequestAndTheQueueGoesOn()
    {
        var queue = new PcmQueue();
        // Three samples come back where `ShortClipFrames` were declared, which makes the render
        // fail.
        var broken = AudioClip.Deferred("broken", PcmQueue.ShortClipFrames, 1, 44100, () => new float[3]);
        var fine = AudioClip.Deferred("fine", PcmQueue.ShortClipFrames, 1, 44100, () => new float[PcmQueue.ShortClipFrames]);

        var failing = queue.Request(broken, soon: false);
        var working = queue.Request(fine, soon: false);

        await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        // `fine` was queued behind the failing clip, so its result shows that the queue went on.
        Assert.Equal(PcmQueue.ShortClipFrames * 2, (await working).Length);
    }
}
