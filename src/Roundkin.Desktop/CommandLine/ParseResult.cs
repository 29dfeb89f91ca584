namespace Roundkin.Desktop.CommandLine;

/// <summary>Either options to run with or the one error to report.</summary>
internal sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    public static ParseResult Ok(LaunchOptions options) => new(options, null);

    public static ParseResult Fail(string error) => new(null, error);
}
