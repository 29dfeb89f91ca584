using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Platform;

/// <summary>Finds SDL for this assembly's calls: the library MonoGame ships, under its versioned file name.</summary>
internal static class SdlLibrary
{
    public const string Name = "SDL2";

    private static readonly Lock Gate = new();
    private static bool _registered;

    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
            NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, (name, assembly, path) =>
                name == Name && NativeLibrary.TryLoad("libSDL2-2.0.so.0", assembly, path, out var handle) ? handle : IntPtr.Zero);
        }
    }
}
