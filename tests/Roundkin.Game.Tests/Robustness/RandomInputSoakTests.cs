/*
 * Soaks the main scene in about eleven minutes of game time filled with random input, then checks
 * three things: engine counts have not grown, no exception was logged, and names are still clean.
 * ControlCentres collects aim points from the built scene, Script turns them and a seeded
 * generator into one text script, and the test plays it frame by frame while sampling
 * EngineCounts. The script's first event falls at one second, which the test runs before its loop,
 * so the two must agree on that offset.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Input;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;

namespace Roundkin.Game.Tests.Robustness;

public class RandomInputSoakTests
{
    private const int Events = 20_000;

    /// <summary>
    /// Awkward typing: joined emoji, right-to-left words, control characters, a lone surrogate and
    /// an overlong run. No entry may hold a line break, since each is written on a single script
    /// line; texts with breaks belong in Clips.
    /// </summary>
    private static readonly string[] Texts =
    [
        "Pebbo", "ぺぼっこ", "🐛🐛", "👨‍👩‍👧‍👦", "🇯🇵", "שלום", "مرحبا", "a\u0007b", "x\u202Ey", "\uD83D", "é\u0301",
        new string('m', 300), "한국어", "  ", "1️⃣",
    ];

    private static readonly string[] Clips =
    [
        "line one\r\nline two", string.Concat(Enumerable.Repeat("ぺ🐛", 5_000)), "\t\u0000\u2028", "", "Name",
    ];

    [Theory]
    [InlineData(7, "en-US")]
    [InlineData(11, "ja-JP")]
    [InlineData(13, "de-DE")]
    public void Twenty_thousand_random_events_raise_no_error_and_pile_nothing_up(int seed, string culture)
    {
        // Must be opened before the Launch, which takes its SystemCulture from the current
        // culture.
        using var region = new CultureScope(culture);
        var clipboard = new RotatingClipboard(Clips);
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        var store = new InMemoryPreferenceStore();
        var game = new Launch(store, clock, clipboard: clipboard, seed: seed);
        // A generator apart from the game's own, so the input sequence does not shift when the
        // game draws more or fewer random numbers.
        var random = new Random(seed * 1_000);
        var targets = ControlCentres(game);
        var script = Script(random, targets, out var eventFrames);
        game.Host.Script = ScriptPlayer.Parse(script);
        game.RunSeconds(1);

        var samples = new List<EngineCounts>();
        for (var i = 0; i < eventFrames; i++)
        {
            game.Frame();
            // Moves on every frame while events come every second frame. Five clips and a step of
            // two share no factor, so pastes can meet each clip.
            clipboard.Next();
            // With 40,060 frames this samples every 2,003rd, giving 20 samples; a few frames more
            // can add one.
            if (i % (eventFrames / 20) == 0) samples.Add(EngineCounts.Of(game.Runtime));
        }
        // The script is over by now, so work started by the last events can finish before the
        // final sample.
        game.RunSeconds(10);
        samples.Add(EngineCounts.Of(game.Runtime));

        // Skips the first two samples as warm-up and takes the peak of the next four, so a
        // momentary low does not set the baseline. With the factor and slack below, an early count
        // of 10 may reach 39.
        var early = samples.Skip(2).Take(4).Aggregate(EngineCounts.Max);
        var late = samples.TakeLast(5).Aggregate(EngineCounts.Max);
        EngineCounts.AssertNoGrowth(early, late, factor: 1.5, slack: 24);
        game.AssertNoExceptions();
        AssertNamesStayClean(game, store);
    }

    /// <summary>Whatever was typed and pasted, every field and the saved name hold one clean line within the limit.</summary>
    private static void AssertNamesStayClean(Launch game, InMemoryPreferenceStore store)
    {
        var fields = new List<TextInput>();
        game.Runtime.Scene.FindAll(fields);
        // Adds the fields that FindAll did not return; the Contains check keeps each one listed
        // once.
        foreach (var root in game.Runtime.Scene.Roots)
            foreach (var obj in root.SelfAndDescendants())
                if (obj.GetComponent<TextInput>() is { } field && !fields.Contains(field)) fields.Add(field);
        // Without a field the loop below would pass without checking anything.
        Assert.NotEmpty(fields);
        foreach (var field in fields)
        {
            Assert.Equal(TextElements.Printable(field.Text), field.Text);
            // A limit of zero or less is treated as no limit.
            if (field.CharacterLimit > 0) Assert.InRange(TextElements.Count(field.Text), 0, field.CharacterLimit);
        }
        var name = store.GetString(Const.KEY_NAME, "");
        Assert.Equal(TextElements.Printable(name), name);
        // The widest field limit bounds the saved name; an absent name reads as empty and passes.
        Assert.InRange(TextElements.Count(name), 0, fields.Max(f => f.CharacterLimit > 0 ? f.CharacterLimit : int.MaxValue));
    }

    /// <summary>The centres of every button and text field the scene has (shown or not), in script coordinates (top-left, y down).</summary>
    private static List<Vector2> ControlCentres(Launch game)
    {
        var centres = new List<Vector2>();
        var c = new Vector3[4];
        foreach (var root in game.Runtime.Scene.Roots)
            foreach (var obj in root.SelfAndDescendants())
            {
                if (obj.GetComponent<Button>() == null && obj.GetComponent<TextInput>() == null) continue;
                if (obj.GetComponent<UiRect>() is not { } rect) continue;
                // The corners are used as screen coordinates with no camera involved, so only
                // controls on an overlay canvas qualify.
                if (Canvas.Containing(obj) is not { Mode: CanvasMode.ScreenOverlay }) continue;
                rect.GetWorldCorners(c);
                // Corners 0 and 2 are opposite, so their mean is the centre. Corners (100, 200)
                // and (140, 240) give x 120 and y DesignHeight - 220, as script y runs downwards.
                centres.Add(new Vector2((c[0].X + c[2].X) / 2f, Camera.DesignHeight - (c[0].Y + c[2].Y) / 2f));
            }
        return centres;
    }

    /// <summary>A script of random taps, drags, keys, typing and pastes, an event every other frame.</summary>
    private static string Script(Random random, List<Vector2> targets, out int frames)
    {
        const double dt = 1.0 / 60;
        var sb = new StringBuilder();
        var keys = Enum.GetNames<Key>();
        var frame = 60;
        var sent = 0;
        // Writes one event and moves time on two frames: frame 60 is stamped 1 and the next event
        // 62/60. The invariant format keeps a decimal point under de-DE.
        void Line(string verb, string args)
        {
            sb.Append((frame * dt).ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(verb).Append(' ').Append(args).Append('\n');
            frame += 2;
            sent++;
        }
        string Point()
        {
            // Half the points land within six units of a control, since uniform points would
            // seldom hit one; the rest cover the screen and a margin beyond its edges.
            if (targets.Count > 0 && random.Next(2) == 0)
            {
                var t = targets[random.Next(targets.Count)];
                return Format(t.X + random.Next(-6, 7), t.Y + random.Next(-6, 7));
            }
            return Format(random.Next(-20, 561), random.Next(-20, 981));
        }
        // A drag is written whole, as three to seven events, so the total can pass Events by up to
        // six and a press is not left without its release.
        while (sent < Events)
        {
            switch (random.Next(100))
            {
                case < 35:
                    Line("tap", Point());
                    break;
                case < 60:
                    Line("down", Point());
                    for (var m = random.Next(1, 6); m > 0; m--) Line("move", Point());
                    Line("up", Point());
                    break;
                case < 78:
                    Line("key", keys[random.Next(keys.Length)]);
                    break;
                case < 93:
                    Line("text", Texts[random.Next(Texts.Length)]);
                    break;
                default:
                    Line("key", nameof(Key.Paste));
                    break;
            }
        }
        // Two frames past the last event, counted from zero. As the caller has already run 60
        // frames, its loop outlasts the script.
        frames = frame;
        return sb.ToString();
    }

    private static string Format(float x, float y) =>
        string.Create(CultureInfo.InvariantCulture, $"{x:0.#} {y:0.#}");

    private sealed class RotatingClipboard(string[] texts) : IClipboard
    {
        private int _next;

        public string? GetText() => texts[_next % texts.Length];

        public void SetText(string text)
        {
        }

        /// <summary>
        /// Only the index grows; GetText wraps it, so the clips repeat in order.
        /// </summary>
        public void Next() => _next++;
    }
}
