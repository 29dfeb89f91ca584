using Roundkin.Engine.Audio;

namespace Roundkin.Desktop.Audio;

/// <summary>
/// Turns clips into 16-bit PCM, long ones one at a time on a worker thread, in the order they
/// were asked for, though a clip about to be played goes first. One at a time, because a song's
/// rendering takes tens of megabytes while it runs; three at once tripled the game's peak memory.
/// A short clip (a sound effect) is converted at once on the caller's thread.
/// </summary>
internal sealed class PcmQueue
{
    /// <summary>Clips shorter than this many frames are converted on the spot.</summary>
    public const int ShortClipFrames = 44100;

    private readonly object _gate = new();
    private readonly Dictionary<AudioClip, Task<byte[]>> _requested = new(ReferenceEqualityComparer.Instance);
    private readonly LinkedList<(AudioClip Clip, TaskCompletionSource<byte[]> Done)> _waiting = new();
    private bool _working;

    /// <summary>The clip's PCM, converting or queueing it once; <paramref name="soon"/> moves a waiting clip to the front.</summary>
    public Task<byte[]> Request(AudioClip clip, bool soon)
    {
        if (clip.FrameCount < ShortClipFrames)
        {
            lock (_gate)
            {
                if (_requested.TryGetValue(clip, out var known)) return known;
            }
            var done = Convert(clip);
            lock (_gate) return _requested.TryAdd(clip, done) ? done : _requested[clip];
        }

        lock (_gate)
        {
            if (_requested.TryGetValue(clip, out var task))
            {
                if (soon) MoveToFront(clip);
                return task;
            }
            var source = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
            _requested[clip] = source.Task;
            if (soon) _waiting.AddFirst((clip, source));
            else _waiting.AddLast((clip, source));
            if (!_working)
            {
                _working = true;
                Task.Run(Work);
            }
            return source.Task;
        }
    }

    /// <summary>Forgets the clip's PCM once the player has made its own buffer of it, or when it failed.</summary>
    public void Forget(AudioClip clip)
    {
        lock (_gate) _requested.Remove(clip);
    }

    private void MoveToFront(AudioClip clip)
    {
        for (var node = _waiting.First; node != null; node = node.Next)
        {
            if (!ReferenceEquals(node.Value.Clip, clip)) continue;
            _waiting.Remove(node);
            _waiting.AddFirst(node);
            return;
        }
    }

    private void Work()
    {
        while (true)
        {
            (AudioClip Clip, TaskCompletionSource<byte[]> Done) next;
            lock (_gate)
            {
                if (_waiting.First is not { } first)
                {
                    _working = false;
                    return;
                }
                next = first.Value;
                _waiting.RemoveFirst();
            }
            var result = Convert(next.Clip);
            // The song's dry mix (tens of megabytes) is garbage now, and so is what the start made
            // and dropped: given back before the sound device takes its own copy of the PCM, so
            // the two do not add up to the game's highest memory.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            if (result.IsFaulted) next.Done.SetException(result.Exception!.InnerExceptions);
            else next.Done.SetResult(result.Result);
        }
    }

    private static Task<byte[]> Convert(AudioClip clip)
    {
        try
        {
            // Read without keeping: a song is made straight as PCM, and float samples are garbage once converted.
            return Task.FromResult(clip.ReadPcm16());
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
        {
            return Task.FromException<byte[]>(e);
        }
    }
}
