/*
 * Parses the command line, then does one job: show help, export or import something, or run the
 * game. Each path returns the process's exit code, and help returns before the data directory is
 * resolved.
 */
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
        var dataDirectory = Roundkin.Engine.Persistence.DataDirectory.Resolve(options.DataDirectory);
        // Stays ahead of the commands below, so a refused run ends before any of them starts.
        if (OutputGuard.Refusal(options, dataDirectory) is { } refusal)
        {
            Console.Error.WriteLine($"roundkin: {refusal}");
            return ExitCodes.BadCommandLine;
        }
        // The order decides: were several of these options set, only the first tested would run.
        if (options.ExportAudioDirectory is { } audioDirectory) return AudioExportCommand.Run(audioDirectory);
        if (options.ExportIconsDirectory is { } iconsDirectory) return IconExportCommand.Run(iconsDirectory);
        if (options.ExportSaveFile is { } exportFile) return SaveCommands.Export(dataDirectory, exportFile);
        if (options.ImportSaveFile is { } importFile) return SaveCommands.Import(dataDirectory, importFile);
        // Listening covers only the game, and ends once Run has returned.
        using var signals = ShutdownSignals.Listen();
        return GameLauncher.Run(options, dataDirectory);
    }
}
