namespace Roundkin.Desktop.CommandLine;

/// <summary>What the player asked for on the command line.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    public bool ShowHelp { get; init; }
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public double? FixedDeltaSeconds { get; init; }
    public string? ScriptFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? DumpStateFile { get; init; }
    public bool Debug { get; init; }
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;
    public string? ExportAudioDirectory { get; init; }
    public string? ExportIconsDirectory { get; init; }

    /// <summary>True when --window chose the size: the remembered size is then not used.</summary>
    public bool WindowSizeGiven { get; init; }
    public string? ExportSaveFile { get; init; }
    public string? ImportSaveFile { get; init; }
}
