using System.Runtime.InteropServices;

namespace Roundkin.Desktop.Platform;

/// <summary>Finds SDL for this assembly's calls: the library MonoGame ships, under its versioned file name on Linux and macOS.</summary>
internal static class SdlLibrary
{
    public const string Name = "SDL2";

    private static readonly Lock Gate = new();
    private static bool _registered;

    // The file each desktop's MonoGame ships.
    private static string FileName =>
        OperatingSystem.IsLinux() ? "libSDL2-2.0.so.0" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "SDL2.dll";

    // Beside the game once published; under runtimes/ in a build. The same file as MonoGame's is the
    // same library, so what is set here (the window's name) is what the window sees.
    private static bool TryLoad(System.Reflection.Assembly assembly, DllImportSearchPath? path, out IntPtr handle)
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        var os = OperatingSystem.IsMacOS() ? "osx" : rid;
        var nested = Path.Combine(AppContext.BaseDirectory, "runtimes", os, "native", FileName);
        return (File.Exists(nested) && NativeLibrary.TryLoad(nested, out handle)) || NativeLibrary.TryLoad(FileName, assembly, path, out handle);
    }

    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
            NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, (name, assembly, path) =>
                name == Name && TryLoad(assembly, path, out var handle) ? handle : IntPtr.Zero);
        }
    }
}
