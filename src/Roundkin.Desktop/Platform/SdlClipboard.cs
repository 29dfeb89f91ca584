/*
 * Carries text between the game and the desktop clipboard through SDL. When the library or a
 * function in it cannot be found, reading gives null and writing does nothing, and both share one
 * flag so that the log hears of it once.
 */
using System.Runtime.InteropServices;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Platform;

namespace Roundkin.Desktop.Platform;

/// <summary>The desktop clipboard through SDL, which MonoGame already loads for the window.</summary>
internal sealed partial class SdlClipboard(LogBook log) : IClipboard
{
    private const string Sdl = SdlLibrary.Name;
    private bool _reported;

    /// <summary>
    /// Runs before the first instance exists, so the resolver is in place before the imports below
    /// are called.
    /// </summary>
    static SdlClipboard() => SdlLibrary.Register();

    public string? GetText()
    {
        try
        {
            var pointer = SDL_GetClipboardText();
            if (pointer == IntPtr.Zero) return null;
            try
            {
                var text = Marshal.PtrToStringUTF8(pointer);
                // Empty text becomes null, leaving callers one case for nothing to paste.
                return string.IsNullOrEmpty(text) ? null : text;
            }
            finally
            {
                // SDL allocated this buffer, so SDL must free it, even when decoding throws.
                SDL_free(pointer);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Report(e);
            return null;
        }
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            if (SDL_SetClipboardText(text) != 0) log.Write(LogLevel.Error, "The clipboard refused the text.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Report(e);
        }
    }

    private void Report(Exception e)
    {
        if (_reported) return;
        _reported = true;
        log.Write(LogLevel.Error, $"The clipboard is not available: {e.Message}");
    }

    [LibraryImport(Sdl)]
    private static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Sdl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetClipboardText(string text);

    [LibraryImport(Sdl)]
    private static partial void SDL_free(IntPtr memory);
}
