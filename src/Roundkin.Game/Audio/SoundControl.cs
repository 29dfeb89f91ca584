// Stand-in until the owner's version lands.
namespace Roundkin.Game.Audio;

public sealed class SoundControl
{
    private static SoundControl? _instance;

    public static SoundControl Instance => _instance ??= new SoundControl();

    internal List<string> Played { get; } = new();

    public bool playSE(string seName, bool isLoop)
    {
        Played.Add(seName);
        return true;
    }
}
