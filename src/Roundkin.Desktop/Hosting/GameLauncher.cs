using Roundkin.Desktop.CommandLine;

namespace Roundkin.Desktop.Hosting;

// Stand-in until the owner's version lands.
internal static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        Console.Error.WriteLine("roundkin: the window is not built yet");
        return ExitCodes.Ok;
    }
}
