namespace Roundkin.Engine.Persistence;

/// <summary>Finds the folder the game saves into.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "ROUNDKIN_DATA_DIR";

    /// <summary>
    /// The first of: <paramref name="commandLineOverride"/>, <c>$ROUNDKIN_DATA_DIR</c>,
    /// <c>$XDG_DATA_HOME/roundkin</c>, <c>~/.local/share/roundkin</c>, as a full path.
    /// Empty values count as unset.
    /// </summary>
    public static string Resolve(string? commandLineOverride, Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);

        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);

        var fromEnvironment = getEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // The XDG base directory rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdgDataHome = getEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, "roundkin"));

        var home = getEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = AppContext.BaseDirectory;
        return Path.GetFullPath(Path.Combine(home, ".local", "share", "roundkin"));
    }

    /// <summary>Same, reading the real environment of this process.</summary>
    public static string Resolve(string? commandLineOverride) =>
        Resolve(commandLineOverride, Environment.GetEnvironmentVariable);
}
