// Stand-in until the owner's version lands.
namespace Roundkin.Game.Audio;

public static class AudioExport
{
    public static int WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        return 0;
    }
}
