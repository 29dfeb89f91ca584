using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Desktop.Hosting;
using Roundkin.Desktop.Rendering;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Ui;

namespace Roundkin.Desktop.Tests.Rendering;

/// <summary>
/// Every text of the screen, in every language, set with the game's own fonts in the box the
/// scene gives it: it must fit at a size no smaller than its label's minimum (wrapping where the
/// label wraps, shrinking otherwise), so a new translation that overflows fails here first.
/// Texts the game fills in (the name, the values, the tips, the share message) are tried with
/// their longest likely values.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    /// <summary>No text of the game is drawn smaller than this, in design pixels.</summary>
    private const float SmallestText = 14f;

    // The window sizes the game is seen at: a small phone, the design size, a large screen.
    private static readonly float[] Scales = [360f / 540f, 1f, 2f];

    private static readonly string[] Names =
    [
        Const.DefaultName,
        "ＷＷＷＷＷＷＷＷＷＷＷＷ",
        "WWWWWWWWWWWW",
        "ぺぼっこぺぼっこぺぼっこ",
        "🐛🥒✨👍🏽👨‍👩‍👧🐛🥒✨👍🏽👨‍👩‍👧🐛🥒",
    ];

    private readonly LogBook _log = new();
    private readonly Fonts _fonts;
    private readonly EmojiPictures _emoji;
    private readonly TextDrawer _text;
    private readonly Runtime _runtime;

    public TextFitTests()
    {
        _fonts = new Fonts(_log);
        _emoji = new EmojiPictures(_log);
        _text = new TextDrawer(_fonts, null!, _log, _emoji);
        _runtime = new Runtime(new RuntimeOptions
        {
            Prefs = new InMemoryPreferenceStore(),
            WallClock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero)),
            AssetRoot = StartedGame.AssetRoot,
            Log = _log,
        });
        _runtime.Activate();
        MainScene.Build(_runtime, new GameLaunchOptions { Debug = true });
        _runtime.StartScene();
        _runtime.Update(1.0 / 60);
        _runtime.EndFrame();
    }

    public void Dispose()
    {
        _emoji.Dispose();
        _fonts.Dispose();
    }

    public static TheoryData<string> Languages => new()
    {
        "Japanese", "English", "Korean", "Spanish", "Chinese (Simplified)", "Chinese (Traditional)",
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_box_in_every_language(string language)
    {
        Assert.True(_fonts.Available, "no font could be loaded");
        Assert.True(_emoji.Available, "the colour emoji font could not be loaded: " + string.Join("\n", _log.Lines.Select(l => l.Text)));
        _runtime.Localization.SetCurrentLanguage(language);
        Assert.Equal(language, _runtime.Localization.CurrentLanguage);
        _fonts.SetLanguage(language);
        var scene = _runtime.Scene;
        var ui = scene.FindFirst<GameMgr>()!.GetUIMgr();
        var failures = new List<string>();

        foreach (var label in EveryLabel()) CheckEveryValue(label, failures);

        // The tips, one after another in the tips dialog.
        for (var tip = 0; tip < Const.TipsTitle.Count; tip++)
        {
            ui.OnViewTips(tip);
            Check(ui.tipsHead!, failures, $"tip {tip} ");
            Check(ui.tipsMain!, failures, $"tip {tip} ");
        }
        ui.OnHideTips();

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void No_text_is_set_to_shrink_below_the_smallest_size()
    {
        var labels = new List<TextLabel>();
        _runtime.Scene.FindAll(labels);
        Assert.NotEmpty(labels);
        var small = labels.Where(l => l.MinFontSize < SmallestText || l.FontSize < SmallestText)
            .Select(l => $"{PathOf(l.SceneObject)}: {l.FontSize} (at least {l.MinFontSize})").ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Captions_on_round_buttons_stay_inside_the_ring(string language)
    {
        _runtime.Localization.SetCurrentLanguage(language);
        Assert.Equal(language, _runtime.Localization.CurrentLanguage);
        _fonts.SetLanguage(language);
        var images = new List<Image>();
        _runtime.Scene.FindAll(images);
        var round = images.Where(i => i.Sprite?.Name is "button_round" or "badge").ToList();
        Assert.NotEmpty(round);
        var failures = new List<string>();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var button in round)
        {
            button.GetComponent<UiRect>()!.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            // The ring's inside: the art's outline takes about a tenth of the radius.
            var inner = MathF.Abs(corners[2].X - corners[0].X) / 2f * 0.9f;
            foreach (var child in button.SceneObject.Transform.Children)
            {
                if (child.SceneObject.GetComponent<TextLabel>() is not { } label || string.IsNullOrEmpty(label.Text)) continue;
                var rect = label.GetComponent<UiRect>()!;
                rect.GetWorldCorners(corners);
                var middle = (corners[0] + corners[2]) / 2f;
                foreach (var scale in Scales)
                {
                    // The block of text as drawn, centred in its box; each of its corners inside the ring.
                    var fit = _text.Fit(label.Text, TextStyle.Of(label), rect.Width, rect.Height, scale);
                    foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                    {
                        var corner = new Vector2(middle.X + sx * fit.Width / 2f, middle.Y + sy * fit.Height / 2f);
                        var d = Vector2.Distance(corner, new Vector2(centre.X, centre.Y));
                        if (d > inner + 0.5f)
                            failures.Add($"{PathOf(label.SceneObject)} '{label.Text}' at {scale:0.##}: a corner of the text is {d:0.#} from the centre, the ring's inside {inner:0.#}");
                    }
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The inside edge of each rounded outline a text sits on, in the art's pixels: how far in from
    // the sprite's edge, and its corner radius. The nine-slice border scales both alike. (The status
    // bar's chips stack a caption over a value by design, and the debug panel is for developers.)
    private static readonly Dictionary<string, (float Inset, float Radius)> Outlines = new()
    {
        ["button_primary"] = (5f, 26f),
        ["button_secondary"] = (4.5f, 24.25f),
        ["input_field"] = (4f, 16.5f),
    };

    /// <summary>The least room, in design pixels, between a text's glyphs and the rounded outline around them.</summary>
    private const float OutlineMargin = 8f;

    /// <summary>The least room between two texts side by side on one button (a caption and its state).</summary>
    private const float TextGap = 12f;

    [Theory]
    [MemberData(nameof(Languages))]
    public void Texts_keep_clear_of_the_rounded_outline_they_sit_in_and_of_each_other(string language)
    {
        _runtime.Localization.SetCurrentLanguage(language);
        Assert.Equal(language, _runtime.Localization.CurrentLanguage);
        _fonts.SetLanguage(language);
        var labels = EveryLabel();
        var failures = new List<string>();
        var checkedAny = false;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var label in labels)
        {
            if (string.IsNullOrEmpty(label.Text) || OutlineAround(label) is not { } frame) continue;
            var image = frame.GetComponent<Image>()!;
            var (inset, radius) = Outlines[image.Sprite!.Name];
            frame.GetComponent<UiRect>()!.GetWorldCorners(corners);
            var (fx0, fy0, fx1, fy1) = (corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
            var border = image.Sprite.SliceBorder;
            var k = MathF.Min(border, MathF.Min(fx1 - fx0, fy1 - fy0) / 2f) / border;
            var inner = (fx0 + inset * k, fy0 + inset * k, fx1 - inset * k, fy1 - inset * k);
            foreach (var scale in Scales)
            {
                var glyphs = Glyphs(label, scale);
                checkedAny = true;
                var room = RoomInside(glyphs, inner, radius * k);
                if (room < OutlineMargin)
                    failures.Add($"{PathOf(label.SceneObject)} '{label.Text}' at {scale:0.##}: {room:0.#} px from the outline of {frame.Name}, less than {OutlineMargin}");
                // A caption and each text beside it on the same button.
                if (label.SceneObject.Name != "Caption") continue;
                foreach (var other in labels)
                {
                    if (other == label || string.IsNullOrEmpty(other.Text) || OutlineAround(other) != frame) continue;
                    var o = Glyphs(other, scale);
                    var sharesRows = MathF.Min(glyphs.Y1, o.Y1) > MathF.Max(glyphs.Y0, o.Y0);
                    var gap = MathF.Max(o.X0 - glyphs.X1, glyphs.X0 - o.X1);
                    if (sharesRows && gap < TextGap)
                        failures.Add($"{PathOf(label.SceneObject)} '{label.Text}' and '{other.Text}' at {scale:0.##}: {gap:0.#} px apart, less than {TextGap}");
                }
            }
        }
        Assert.True(checkedAny, "no text on a rounded outline was found");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The nearest object at or above the label drawn with one of the rounded outlines.</summary>
    private static SceneObject? OutlineAround(TextLabel label)
    {
        for (var o = label.SceneObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Image>() is { Sprite: { } sprite } && Outlines.ContainsKey(sprite.Name))
                return o.Name.StartsWith("Debug", StringComparison.Ordinal) ? null : o;
        return null;
    }

    /// <summary>Where the label's glyphs go, in world units: the block of lines as drawn, each line's box cut to about its em.</summary>
    private (float X0, float Y0, float X1, float Y1) Glyphs(TextLabel label, float scale)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        var rect = label.GetComponent<UiRect>()!;
        rect.GetWorldCorners(corners);
        var fit = _text.Fit(label.Text, TextStyle.Of(label), rect.Width, rect.Height, scale);
        // A dialog still opening is drawn a little smaller: its world rectangles are, and so is its text.
        var shrink = (corners[2].X - corners[0].X) / rect.Width;
        var (width, height) = (fit.Width * shrink, fit.Height * shrink);
        var (x0, x1) = label.Alignment switch
        {
            TextAlignment.Left => (corners[0].X, corners[0].X + width),
            TextAlignment.Right => (corners[2].X - width, corners[2].X),
            _ => ((corners[0].X + corners[2].X - width) / 2f, (corners[0].X + corners[2].X + width) / 2f),
        };
        var middle = (corners[0].Y + corners[2].Y) / 2f;
        var trim = MathF.Max(0f, fit.LineHeight - fit.PixelSize / scale) / 2f * shrink;
        return (x0, middle - height / 2f + trim, x1, middle + height / 2f - trim);
    }

    /// <summary>How far inside a rounded rectangle the box's farthest corner lies (negative: outside).</summary>
    private static float RoomInside((float X0, float Y0, float X1, float Y1) box, (float X0, float Y0, float X1, float Y1) outline, float radius)
    {
        var centre = new Vector2(outline.X0 + outline.X1, outline.Y0 + outline.Y1) / 2f;
        var half = new Vector2(outline.X1 - outline.X0, outline.Y1 - outline.Y0) / 2f;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var room = float.MaxValue;
        foreach (var p in new[] { new Vector2(box.X0, box.Y0), new Vector2(box.X1, box.Y0), new Vector2(box.X0, box.Y1), new Vector2(box.X1, box.Y1) })
        {
            var q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
            var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            room = MathF.Min(room, -outside);
        }
        return room;
    }

    [Fact]
    public void The_status_bar_and_the_dialogs_have_no_overlapping_parts()
    {
        var scene = _runtime.Scene;
        var containers = new List<SceneObject> { scene.FindByName("StatusBar")! };
        var views = new List<AnimatedView>();
        scene.FindAll(views);
        containers.AddRange(views.Select(v => v.SceneObject));
        var failures = new List<string>();
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        foreach (var container in containers)
        {
            var parts = container.Transform.Children.Select(c => c.SceneObject)
                .Where(o => o.GetComponent<UiRect>() is not null)
                .ToList();
            for (var i = 0; i < parts.Count; i++)
                for (var j = i + 1; j < parts.Count; j++)
                {
                    parts[i].GetComponent<UiRect>()!.GetWorldCorners(a);
                    parts[j].GetComponent<UiRect>()!.GetWorldCorners(b);
                    var overlapX = MathF.Min(a[2].X, b[2].X) - MathF.Max(a[0].X, b[0].X);
                    var overlapY = MathF.Min(a[2].Y, b[2].Y) - MathF.Max(a[0].Y, b[0].Y);
                    if (overlapX > 0.5f && overlapY > 0.5f) failures.Add($"{PathOf(parts[i])} and {PathOf(parts[j])} overlap by {overlapX:0.#} x {overlapY:0.#}");
                }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Every label of the scene, those of closed dialogs too (which are not active, so a search of
    /// the scene does not see them), each showing its text in the current language.
    /// </summary>
    private List<TextLabel> EveryLabel()
    {
        var labels = new List<TextLabel>();
        var pending = new Stack<SceneObject>(_runtime.Scene.Roots);
        while (pending.TryPop(out var obj))
        {
            if (obj.GetComponent<TextLabel>() is { } label)
            {
                obj.GetComponent<LocalizedText>()?.Refresh();
                labels.Add(label);
            }
            foreach (var child in obj.Transform.Children) pending.Push(child.SceneObject);
        }
        return labels;
    }

    private void CheckEveryValue(TextLabel label, List<string> failures)
    {
        var obj = label.SceneObject;
        var localized = obj.GetComponent<LocalizedText>();
        if (obj.GetComponent<NameArgument>() is not null && localized is not null)
        {
            foreach (var name in Names)
            {
                localized.SetArguments(name);
                Check(label, failures);
            }
            return;
        }
        string[]? samples = obj.Name switch
        {
            "NameLabel" => Names,
            "Text" when obj.Parent?.Name == "NameInput" => Names,
            "LifeTimeLabel" => ["9999"],
            "EnergyLabel" or "ClosenessLabel" => ["100"],
            "SizeLabel" => ["2.00"],
            "Count" => ["5"],
            "Seconds" => ["30"],
            "ShareMessage" => [_runtime.Scene.FindFirst<ShareMgr>()!.ComposeMessage()],
            _ => null,
        };
        if (obj.Name == "CountdownLine") localized?.SetArguments(30);
        if (obj.Name == "TrackLabel") localized?.SetArguments(3);
        if (samples is null)
        {
            Check(label, failures);
            return;
        }
        var kept = label.Text;
        foreach (var sample in samples)
        {
            label.Text = sample;
            Check(label, failures);
        }
        label.Text = kept;
    }

    private void Check(TextLabel label, List<string> failures, string what = "")
    {
        var text = label.Text ?? "";
        if (text.Length == 0) return;
        var rect = label.GetComponent<UiRect>()!;
        var style = TextStyle.Of(label);
        foreach (var scale in Scales)
        {
            var fit = _text.Fit(text, style, rect.Width, rect.Height, scale);
            if (!fit.Fits)
                failures.Add($"{what}{PathOf(label.SceneObject)} ({rect.Width}x{rect.Height}, at {scale:0.##}): '{text}' does not fit, as {fit.Lines.Count} line(s) at {fit.PixelSize / scale:0.#} px: {string.Join(" / ", fit.Lines)}");
        }
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o is not null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
