/*
 * CommandLineParser.Parse is checked here for both its outcomes: options with no error, or an
 * error with no options. The accepting tests go through the private Parse helper, which fails on
 * any error before handing back the options. The theory of mistakes calls the parser directly,
 * since there the options must be null.
 */
using Roundkin.Desktop.CommandLine;

namespace Roundkin.Desktop.Tests.CommandLine;

public sealed class CommandLineParserTests
{
    [Fact]
    public void Nothing_given_opens_the_default_window()
    {
        var options = Parse();

        // Passes only while LaunchOptions compares by value, as the two instances are different
        // objects.
        Assert.Equal(new LaunchOptions(), options);
        Assert.Equal((540, 960), (options.WindowWidth, options.WindowHeight));
    }

    [Fact]
    public void Every_option_is_read_with_a_separate_or_an_inline_value()
    {
        var options = Parse("--data-dir", "/tmp/d", "--headless", "--seconds=2.5", "--fixed-dt", "0.02", "--script", "s.txt",
            "--dump-state=out.json", "--debug", "--window", "800x600");

        Assert.Equal("/tmp/d", options.DataDirectory);
        Assert.True(options.Headless);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal(0.02, options.FixedDeltaSeconds);
        Assert.Equal("s.txt", options.ScriptFile);
        Assert.Equal("out.json", options.DumpStateFile);
        Assert.True(options.Debug);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "3", "--help", "--bogus")]
    public void Help_wins_over_anything_after_it(params string[] args)
    {
        // In the third case --bogus would be an unknown option, yet the helper still demands a
        // null error, so nothing after --help may be reported.
        Assert.True(Parse(args).ShowHelp);
    }

    /// <summary>
    /// Each row holds the expected text first, then the arguments. Some rows mark a boundary:
    /// 50x960 has the right shape and is still refused, and --data-dir followed by --headless
    /// counts as a missing value, so an option is not swallowed as a folder name.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "2.5")]
    [InlineData("--seconds needs a number of seconds greater than 0", "--seconds", "-1")]
    [InlineData("--seconds needs a number of seconds greater than 0", "--seconds", "NaN")]
    [InlineData("--fixed-dt needs a number of seconds greater than 0 and at most 1", "--fixed-dt", "2")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "big")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "50x960")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--debug is given more than once", "--debug", "--debug")]
    [InlineData("give --frames or --seconds, not both", "--frames", "3", "--seconds", "1")]
    [InlineData("--screenshot needs a window", "--headless", "--frames", "3", "--screenshot", "a.png")]
    [InlineData("--headless needs --frames, --seconds or --script", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    public void A_mistake_gives_one_message_naming_it(string message, params string[] args)
    {
        var result = CommandLineParser.Parse(args);

        Assert.Null(result.Options);
        // The text is matched as a part, so the parser may put more around it.
        Assert.Contains(message, result.Error);
    }

    private static LaunchOptions Parse(params string[] args)
    {
        var result = CommandLineParser.Parse(args);
        Assert.Null(result.Error);
        return result.Options!;
    }
}
