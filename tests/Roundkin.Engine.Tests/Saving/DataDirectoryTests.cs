/*
 * Pins the order in which DataDirectory.Resolve picks the save folder: flag, environment variable,
 * XDG_DATA_HOME, then HOME. The variables come from a dictionary, so the machine's own environment
 * plays no part.
 */
using Roundkin.Engine.Persistence;

namespace Roundkin.Engine.Tests.Saving;

public class DataDirectoryTests
{
    /// <summary>
    /// Blank or empty sources count as unset, and a relative XDG path is skipped.
    /// </summary>
    [Theory]
    [InlineData("/tmp/d", "/env", "/xdg", "/home/u", "/tmp/d")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData("  ", "", "/xdg", "/home/u", "/xdg/roundkin")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/roundkin")]
    [InlineData(null, null, null, "/home/u", "/home/u/.local/share/roundkin")]
    public void The_first_set_source_wins(string? flag, string? env, string? xdg, string? home, string expected)
    {
        var vars = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        Assert.Equal(expected, DataDirectory.Resolve(flag, name => vars.GetValueOrDefault(name)));
    }
}
