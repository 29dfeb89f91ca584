using System.Globalization;
using System.Text;
using Roundkin.Desktop.Tests.Scheduling;

namespace Roundkin.Desktop.Tests.EndToEnd;

/// <summary>
/// Every screen and dialog in every language at the design size and at a small phone's size,
/// saved under EndToEndArtefacts/ScreenGalleryTests/Every_screen_&lt;language&gt;_&lt;size&gt;/ for a
/// person to look at. The run itself checks that each screenshot was written and is not one flat
/// colour. Each language at each size is a class of its own below, so they run side by side.
/// </summary>
[RunsLong(12)]
public abstract class ScreenGalleryTests
{
    protected static readonly (int Width, int Height) DesignSize = (540, 960);
    protected static readonly (int Width, int Height) SmallPhone = (360, 640);

    /// <summary>The language's name as language.txt holds it.</summary>
    protected abstract string Language { get; }

    /// <summary>The window's size in pixels.</summary>
    protected abstract (int Width, int Height) Size { get; }

    // A name as long as the limit allows, with emoji among the letters.
    private const string EmojiName = "Pebbo🐛🥒✨👍🏽👨‍👩‍👧";

    [Fact]
    public void Every_screen_is_captured()
    {
        var language = Language;
        var folder = language.Replace(" ", "", StringComparison.Ordinal).Replace("(", "-", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal);
        var (width, height) = Size;
        var size = $"{width}x{height}";
        using var run = new ScriptedRun(test: $"Every_screen_{folder}_{size}");
        // The video is short and ready at once, so its three states fit in the run.
        using var game = new GameCopy("""{ "ads": { "clipSeconds": 2, "initDelaySeconds": 0, "loadDelaySeconds": 0 } }""");
        run.Binary = game.Binary;
        var shots = new List<string>();
        Directory.CreateDirectory(run.DataDirectory);
        File.WriteAllText(Path.Combine(run.DataDirectory, "language.txt"), language);

        var script = new Script(run, size, shots);
        // First launch: the tips open by themselves; read them all.
        script.Shot(1.0, "tips-1");
        for (var tip = 2; tip <= 5; tip++)
        {
            script.Click("TipsNextButton");
            script.Shot(0.6, $"tips-{tip}");
        }
        script.Click("TipsCloseButton");
        script.Shot(0.6, "garden-1");
        script.Click("PageRightButton");
        script.Shot(1.2, "garden-2");
        script.Click("PageRightButton");
        script.Shot(1.2, "garden-3");
        script.Click("PageLeftButton");
        script.Click("PageLeftButton", 1.2);
        script.Wait(1.2);

        script.Click("MenuButton");
        script.Shot(0.6, "menu");
        script.Click("LanguageButton");
        script.Shot(0.6, "language");
        script.Click("LanguageCloseButton");
        script.Click("NameButton");
        script.Shot(0.6, "name-empty");
        // The field opens with the name selected: typing replaces it.
        script.Line($"text {EmojiName}");
        script.Shot(0.4, "name-typed");
        script.Click("NameOkButton");
        script.Click("ShareButton");
        script.Shot(0.6, "share");
        script.Click("ShareCopyButton");
        script.Shot(0.4, "share-copied");
        script.Click("ShareCloseButton");
        script.Shot(0.6, "menu-renamed");
        script.Click("MenuCloseButton");
        script.Shot(0.6, "garden-renamed");

        script.Click("FoodButton");
        script.Shot(2.6, "eating");
        for (var i = 0; i < 5; i++) script.Click("EbiButton", 0.4);
        script.Click("EbiButton", 0.6);
        script.Shot(0.6, "ad-offer");
        script.Click("AdWatchButton");
        script.Shot(1.0, "ad-video");
        script.Shot(3.0, "ad-reward");
        script.Click("AdRewardCloseButton");
        script.Line("key Escape");
        script.Shot(0.6, "exit");
        script.Click("ExitCancelButton");
        script.Wait(0.6);
        script.Line("quit");

        var shown = run.Window(script.ToString(), "--window", size);
        Assert.True(shown.Code == 0, shown.ToString());
        Assert.Equal(language, shown.Text("language"));

        // A pet left unfed for days: the death view, with the emoji name in its title.
        run.Seed(Seeds.LeftUnfedForFourDays);
        var dead = new Script(run, size, shots);
        dead.Shot(1.0, "dead");
        dead.Line("quit");
        var died = run.Window(dead.ToString(), "--window", size);
        Assert.True(died.Code == 0, died.ToString());
        Assert.Equal(["dead"], died.OpenDialogs);

        foreach (var shot in shots)
        {
            Assert.True(File.Exists(shot), $"{shot} was not written");
            Assert.True(new FileInfo(shot).Length > 4096, $"{shot} looks empty");
        }
    }

    /// <summary>Builds a script whose commands follow one another by the given waits.</summary>
    private sealed class Script(ScriptedRun run, string size, List<string> shots)
    {
        private readonly StringBuilder _text = new();
        private double _time = 0.5;

        public void Wait(double seconds) => _time += seconds;

        public void Line(string command)
        {
            _text.Append(_time.ToString("0.##", CultureInfo.InvariantCulture)).Append(' ').AppendLine(command);
            _time += 0.2;
        }

        public void Click(string name, double after = 0.6)
        {
            Line("click " + name);
            _time += after - 0.2;
        }

        public void Shot(double after, string name)
        {
            _time += after;
            var file = run.Shot($"{size}-{name}");
            shots.Add(file);
            Line("screenshot " + file);
        }

        public override string ToString() => _text.ToString();
    }
}

public sealed class JapaneseScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Japanese";
    protected override (int Width, int Height) Size => DesignSize;
}

public sealed class JapaneseSmallScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Japanese";
    protected override (int Width, int Height) Size => SmallPhone;
}

public sealed class EnglishScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "English";
    protected override (int Width, int Height) Size => DesignSize;
}

public sealed class EnglishSmallScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "English";
    protected override (int Width, int Height) Size => SmallPhone;
}

public sealed class KoreanScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Korean";
    protected override (int Width, int Height) Size => DesignSize;
}

public sealed class KoreanSmallScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Korean";
    protected override (int Width, int Height) Size => SmallPhone;
}

public sealed class SpanishScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Spanish";
    protected override (int Width, int Height) Size => DesignSize;
}

public sealed class SpanishSmallScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Spanish";
    protected override (int Width, int Height) Size => SmallPhone;
}

public sealed class SimplifiedChineseScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Chinese (Simplified)";
    protected override (int Width, int Height) Size => DesignSize;
}

public sealed class SimplifiedChineseSmallScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Chinese (Simplified)";
    protected override (int Width, int Height) Size => SmallPhone;
}

public sealed class TraditionalChineseScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Chinese (Traditional)";
    protected override (int Width, int Height) Size => DesignSize;
}

public sealed class TraditionalChineseSmallScreenGalleryTests : ScreenGalleryTests
{
    protected override string Language => "Chinese (Traditional)";
    protected override (int Width, int Height) Size => SmallPhone;
}
