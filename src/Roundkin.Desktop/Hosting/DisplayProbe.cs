/*
 * Decides from two environment variables whether a window can be tried, and holds the message
 * GameLauncher prints when it cannot.
 */
namespace Roundkin.Desktop.Hosting;

/// <summary>Whether there is a screen to open a window on.</summary>
internal static class DisplayProbe
{
    /// <summary>
    /// Either variable is enough; a blank value counts as unset, so DISPLAY=" " alone gives false.
    /// </summary>
    public static bool HasDisplay(Func<string, string?> getEnvironmentVariable) =>
        !string.IsNullOrWhiteSpace(getEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrWhiteSpace(getEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "no display found (DISPLAY and WAYLAND_DISPLAY are not set). Start the game on a desktop, "
        + "under a virtual screen (xvfb-run -a roundkin ...), or without a window with --headless --seconds N.";
}
