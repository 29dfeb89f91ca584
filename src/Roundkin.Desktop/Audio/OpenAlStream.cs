using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Roundkin.Desktop.Audio;

/// <summary>
/// A song queued on the sound device a chunk at a time, straight through OpenAL: a few buffers of
/// the device's, filled again as each is played, on a source taken from MonoGame's own (so its
/// count of sources holds). MonoGame's streaming instance makes an object for every chunk sent;
/// this makes nothing once started. Null from <see cref="TryCreate"/> where OpenAL or MonoGame's
/// sources cannot be reached: the song is then played as one buffer.
/// </summary>
internal sealed unsafe class OpenAlStream : IDisposable
{
    private const int AlPitch = 0x1003;
    private const int AlGain = 0x100A;
    private const int AlLooping = 0x1007;
    private const int AlBuffer = 0x1009;
    private const int AlSourceState = 0x1010;
    private const int AlStopped = 0x1014;
    private const int AlBuffersProcessed = 0x1016;
    private const int AlFormatMono16 = 0x1101;
    private const int AlFormatStereo16 = 0x1103;

    private static Api? _api;
    private static bool _looked;

    private readonly Api _al;
    private readonly int _source;
    private readonly int[] _buffers;
    private readonly int[] _free;
    private int _freeCount;
    private readonly int _format;
    private readonly int _sampleRate;
    private bool _disposed;

    private OpenAlStream(Api al, int source, int buffers, int channels, int sampleRate)
    {
        _al = al;
        _source = source;
        _buffers = new int[buffers];
        _free = new int[buffers];
        fixed (int* b = _buffers) al.GenBuffers(buffers, b);
        _format = channels == 2 ? AlFormatStereo16 : AlFormatMono16;
        _sampleRate = sampleRate;
        al.Sourcei(source, AlLooping, 0);
        al.Sourcef(source, AlPitch, 1f);
        Detach();
    }

    /// <summary>Whether OpenAL and MonoGame's sources can be reached.</summary>
    public static bool IsAvailable => Find() is not null;

    /// <summary>A stream of <paramref name="buffers"/> chunks on a source of MonoGame's, or null when there is none to have.</summary>
    public static OpenAlStream? TryCreate(int buffers, int channels, int sampleRate)
    {
        if (Find() is not { } al) return null;
        int source;
        try
        {
            source = al.Reserve();
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // As MonoGame's own instances fail: no source left, no device.
            ExceptionDispatchInfo.Capture(inner).Throw();
            throw;
        }
        return new OpenAlStream(al, source, buffers, channels, sampleRate);
    }

    /// <summary>Whether it plays (it was started and not stopped), whatever the device has left queued.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The source's level, 0 to 1.</summary>
    public float Gain
    {
        set => _al.Sourcef(_source, AlGain, value);
    }

    /// <summary>Drops what is queued and starts again with chunks from <paramref name="fill"/>.</summary>
    public void Play(Func<byte[], int> fill, byte[] chunk)
    {
        Stop();
        Refill(fill, chunk);
        _al.SourcePlay(_source);
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        _al.SourceStop(_source);
        Detach();
    }

    /// <summary>Gives the device the chunks it has played back, filled anew; every frame, allocating nothing.</summary>
    public void Pump(Func<byte[], int> fill, byte[] chunk)
    {
        if (!IsPlaying) return;
        int processed;
        _al.GetSourcei(_source, AlBuffersProcessed, &processed);
        for (; processed > 0; processed--)
        {
            int buffer;
            _al.SourceUnqueueBuffers(_source, 1, &buffer);
            _free[_freeCount++] = buffer;
        }
        Refill(fill, chunk);
        // Run dry (frames late for a long while): it starts again with what it has now.
        int state;
        _al.GetSourcei(_source, AlSourceState, &state);
        if (state == AlStopped && _freeCount < _buffers.Length) _al.SourcePlay(_source);
    }

    private void Refill(Func<byte[], int> fill, byte[] chunk)
    {
        while (_freeCount > 0)
        {
            int bytes = fill(chunk);
            if (bytes == 0) return;
            int buffer = _free[--_freeCount];
            fixed (byte* data = chunk) _al.BufferData(buffer, _format, data, bytes, _sampleRate);
            _al.SourceQueueBuffers(_source, 1, &buffer);
        }
    }

    // Takes every buffer off the source: all free to be filled.
    private void Detach()
    {
        _al.Sourcei(_source, AlBuffer, 0);
        _buffers.CopyTo(_free, 0);
        _freeCount = _buffers.Length;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        fixed (int* b = _buffers) _al.DeleteBuffers(_buffers.Length, b);
        _al.Recycle(_source);
    }

    private static Api? Find()
    {
        if (_looked) return _api;
        _looked = true;
        try
        {
            var controller = typeof(SoundEffect).Assembly.GetType("Microsoft.Xna.Framework.Audio.OpenALSoundController");
            var instance = controller?.GetProperty("Instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)?.GetValue(null);
            var reserve = controller?.GetMethod("ReserveSource", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            var recycle = controller?.GetMethod("RecycleSource", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (instance is null || reserve is null || recycle is null || OpenLibrary() is not { } library) return null;
            _api = new Api(library, () => (int)reserve.Invoke(instance, null)!, source => recycle.Invoke(instance, [source]));
        }
        catch (Exception e) when (e is TargetInvocationException or EntryPointNotFoundException or InvalidCastException)
        {
            _api = null;
        }
        return _api;
    }

    // The library MonoGame plays through, already loaded by it.
    private static IntPtr? OpenLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? ["soft_oal.dll", "OpenAL32.dll"]
            : OperatingSystem.IsMacOS() ? ["libopenal.1.dylib", "libopenal.dylib"]
            : ["libopenal.so", "libopenal.so.1"];
        foreach (var name in names)
        {
            var local = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(local) && NativeLibrary.TryLoad(local, out var handle)) return handle;
        }
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return null;
    }

    /// <summary>The OpenAL calls made, and MonoGame's source pool.</summary>
    private sealed class Api(IntPtr library, Func<int> reserve, Action<int> recycle)
    {
        public readonly delegate* unmanaged<int, int*, void> GenBuffers = (delegate* unmanaged<int, int*, void>)NativeLibrary.GetExport(library, "alGenBuffers");
        public readonly delegate* unmanaged<int, int*, void> DeleteBuffers = (delegate* unmanaged<int, int*, void>)NativeLibrary.GetExport(library, "alDeleteBuffers");
        public readonly delegate* unmanaged<int, int, void*, int, int, void> BufferData =
            (delegate* unmanaged<int, int, void*, int, int, void>)NativeLibrary.GetExport(library, "alBufferData");
        public readonly delegate* unmanaged<int, int, int*, void> SourceQueueBuffers =
            (delegate* unmanaged<int, int, int*, void>)NativeLibrary.GetExport(library, "alSourceQueueBuffers");
        public readonly delegate* unmanaged<int, int, int*, void> SourceUnqueueBuffers =
            (delegate* unmanaged<int, int, int*, void>)NativeLibrary.GetExport(library, "alSourceUnqueueBuffers");
        public readonly delegate* unmanaged<int, int, int*, void> GetSourcei = (delegate* unmanaged<int, int, int*, void>)NativeLibrary.GetExport(library, "alGetSourcei");
        public readonly delegate* unmanaged<int, int, int, void> Sourcei = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(library, "alSourcei");
        public readonly delegate* unmanaged<int, int, float, void> Sourcef = (delegate* unmanaged<int, int, float, void>)NativeLibrary.GetExport(library, "alSourcef");
        public readonly delegate* unmanaged<int, void> SourcePlay = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(library, "alSourcePlay");
        public readonly delegate* unmanaged<int, void> SourceStop = (delegate* unmanaged<int, void>)NativeLibrary.GetExport(library, "alSourceStop");
        public readonly Func<int> Reserve = reserve;
        public readonly Action<int> Recycle = recycle;
    }
}
