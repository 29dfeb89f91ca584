using Roundkin.Desktop.CommandLine;
using Roundkin.Engine.Hosting;

namespace Roundkin.Desktop.Hosting;

/// <summary>
/// When a run ends: after N frames, after S seconds of game time, or, with a script and
/// neither, once the script has played out. With none of them the game runs until closed.
/// </summary>
internal sealed record RunLimit(int? Frames, double? Seconds, bool UntilScriptEnds)
{
    private const double Epsilon = 1e-9;

    public static RunLimit From(LaunchOptions options) =>
        new(options.Frames, options.Seconds, options.ScriptFile is not null && options.Frames is null && options.Seconds is null);

    public bool IsReached(long framesRun, double gameTime, ScriptPlayer? script)
    {
        if (Frames is { } frames && framesRun >= frames) return true;
        if (Seconds is { } seconds && gameTime >= seconds - Epsilon) return true;
        return UntilScriptEnds && script is { Finished: true };
    }
}
