using Roundkin.Desktop.CommandLine;
using Roundkin.Desktop.Hosting;

namespace Roundkin.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine($"roundkin: {error}");
            Console.Error.WriteLine("Try 'roundkin --help'.");
            return ExitCodes.BadCommandLine;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(Usage.Text);
            return ExitCodes.Ok;
        }
        if (options.ExportAudioDirectory is { } audioDirectory) return AudioExportCommand.Run(audioDirectory);
        if (options.ExportIconsDirectory is { } iconsDirectory) return IconExportCommand.Run(iconsDirectory);
        return GameLauncher.Run(options);
    }
}
