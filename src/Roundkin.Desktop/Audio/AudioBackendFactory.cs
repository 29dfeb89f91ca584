using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Audio;

/// <summary>Makes the sound backend of the window: MonoGame's audio, or silence with one log line when there is no device.</summary>
internal static class AudioBackendFactory
{
    public static IAudioBackend Create(LogBook log) => new MonoGameAudioBackend(log);
}
