using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Audio;

/// <summary>The desktop's sound: MonoGame's audio, or silence with one log line when there is no device.</summary>
public static class DesktopAudio
{
    public static IAudioBackend Create(LogBook log) => new MonoGameAudioBackend(log);
}
