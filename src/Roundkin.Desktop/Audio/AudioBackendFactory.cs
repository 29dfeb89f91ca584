// Stand-in until the owner's version lands.
using Roundkin.Engine.Audio;
using Roundkin.Engine.Diagnostics;

namespace Roundkin.Desktop.Audio;

/// <summary>Makes the sound backend of the window.</summary>
internal static class AudioBackendFactory
{
    public static IAudioBackend Create(LogBook log) => new SilentAudioBackend();
}
