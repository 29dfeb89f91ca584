using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Roundkin.Desktop.Platform;
using Roundkin.Engine.Input;

namespace Roundkin.Desktop.Input;

/// <summary>
/// Every mouse, touch, key and text event of SDL's queue, as it is added to the queue (an
/// event watch on the library MonoGame loads), kept in order with its own window position.
/// MonoGame still reads the queue for itself; nothing is taken from it.
/// </summary>
internal sealed unsafe partial class SdlEventWatch : IDisposable
{
    private const string Sdl = SdlLibrary.Name;
    private const uint KeyDown = 0x300, KeyUp = 0x301, TextInput = 0x303;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const byte LeftButton = 1;
    // Mouse events SDL makes up from touches carry this device; the touches themselves are read instead.
    private const uint TouchMouse = 0xFFFFFFFF;

    private readonly ConcurrentQueue<RawEvent> _events = new();
    private GCHandle _self;
    private bool _watching;
    private long _finger = -1;

    static SdlEventWatch() => SdlLibrary.Register();

    /// <summary>Starts watching; false (and nothing watched) when SDL cannot be reached.</summary>
    public bool Start()
    {
        if (_watching) return true;
        _self = GCHandle.Alloc(this);
        try
        {
            SDL_AddEventWatch(&Watch, GCHandle.ToIntPtr(_self));
            _watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _self.Free();
        }
        return _watching;
    }

    /// <summary>Whether the watch is on: events are read from SDL rather than sampled.</summary>
    public bool IsWatching => _watching;

    /// <summary>Whether events are waiting to be drained.</summary>
    public bool HasEvents => !_events.IsEmpty;

    /// <summary>Hands the events gathered since the last call to the game's input, in design coordinates.</summary>
    public void Drain(InputState input, Func<float, float, System.Numerics.Vector2> windowToDesign, float windowWidth, float windowHeight)
    {
        while (_events.TryDequeue(out var e))
        {
            var (x, y) = e.Normalized ? (e.X * windowWidth, e.Y * windowHeight) : (e.X, e.Y);
            input.Post(e.Kind switch
            {
                InputEventKind.PointerDown => InputEvent.PointerDown(windowToDesign(x, y)),
                InputEventKind.PointerMove => InputEvent.PointerMove(windowToDesign(x, y)),
                InputEventKind.PointerUp => InputEvent.PointerUp(windowToDesign(x, y)),
                InputEventKind.KeyDown => InputEvent.KeyDown(e.Key),
                InputEventKind.KeyUp => InputEvent.KeyUp(e.Key),
                InputEventKind.Text => InputEvent.Typed(e.Text!),
                _ => InputEvent.Wheel(e.X),
            });
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(IntPtr userdata, byte* e)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlEventWatch watch) watch.Read(e);
        }
        catch (Exception)
        {
            // Nothing may cross back into SDL; an event that cannot be read is lost, not the game.
        }
        return 1;
    }

    private void Read(byte* e)
    {
        var type = *(uint*)e;
        switch (type)
        {
            case MouseMotion when *(uint*)(e + 12) != TouchMouse:
                Add(InputEventKind.PointerMove, *(int*)(e + 20), *(int*)(e + 24));
                break;
            case MouseButtonDown or MouseButtonUp when *(uint*)(e + 12) != TouchMouse && e[16] == LeftButton:
                Add(type == MouseButtonDown ? InputEventKind.PointerDown : InputEventKind.PointerUp, *(int*)(e + 20), *(int*)(e + 24));
                break;
            case MouseWheel when *(uint*)(e + 12) != TouchMouse:
                // Down and right turn forward; a "flipped" wheel reports the other way round.
                var steps = *(int*)(e + 16) - *(int*)(e + 20);
                if (*(uint*)(e + 24) == 1) steps = -steps;
                if (steps != 0) _events.Enqueue(new RawEvent(InputEventKind.Wheel, steps, 0));
                break;
            case FingerDown or FingerMotion or FingerUp:
                ReadFinger(type, *(long*)(e + 16), *(float*)(e + 24), *(float*)(e + 28));
                break;
            case KeyDown or KeyUp:
                ReadKey(type == KeyDown, e[13] != 0, *(int*)(e + 20), *(ushort*)(e + 24));
                break;
            case TextInput:
                var text = Marshal.PtrToStringUTF8((IntPtr)(e + 12));
                if (!string.IsNullOrEmpty(text)) _events.Enqueue(new RawEvent(InputEventKind.Text, 0, 0, Text: text));
                break;
        }
    }

    private void Add(InputEventKind kind, float x, float y) => _events.Enqueue(new RawEvent(kind, x, y));

    private void ReadFinger(uint type, long finger, float x, float y)
    {
        // The first finger down is the pointer until it lifts; others are ignored.
        if (type == FingerDown && _finger < 0) _finger = finger;
        if (finger != _finger) return;
        var kind = type switch { FingerDown => InputEventKind.PointerDown, FingerUp => InputEventKind.PointerUp, _ => InputEventKind.PointerMove };
        if (type == FingerUp) _finger = -1;
        _events.Enqueue(new RawEvent(kind, x, y, Normalized: true));
    }

    private void ReadKey(bool down, bool repeat, int sym, ushort mod)
    {
        var control = (mod & SdlKeys.ModControl) != 0;
        var shift = (mod & SdlKeys.ModShift) != 0;
        if ((control && sym == SdlKeys.V) || (shift && sym == SdlKeys.Insert))
        {
            // Ctrl+V pastes once, however long it is held; SDL types no text for it.
            if (down && !repeat)
            {
                _events.Enqueue(new RawEvent(InputEventKind.KeyDown, 0, 0, Key.Paste));
                _events.Enqueue(new RawEvent(InputEventKind.KeyUp, 0, 0, Key.Paste));
            }
            return;
        }
        if (SdlKeys.Map(sym) is not { } key) return;
        if (repeat && !SdlKeys.Repeats(key)) return;
        _events.Enqueue(new RawEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, 0, 0, key));
    }

    public void Dispose()
    {
        if (!_watching) return;
        _watching = false;
        try
        {
            SDL_DelEventWatch(&Watch, GCHandle.ToIntPtr(_self));
        }
        finally
        {
            _self.Free();
        }
    }

    private readonly record struct RawEvent(InputEventKind Kind, float X, float Y, Key Key = default, string? Text = null, bool Normalized = false);

    [LibraryImport(Sdl)]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> filter, IntPtr userdata);

    [LibraryImport(Sdl)]
    private static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> filter, IntPtr userdata);
}
