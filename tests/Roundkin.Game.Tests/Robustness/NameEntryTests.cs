/*
 * Drives the name dialog from the clipboard to storage: a timed script pastes a text, and the
 * outcome is read back from the preference store and, in the first test, the name label.
 * RenameByPasting does the scripted run on a fresh store with a fixed clock and hands back the
 * game still open, so a test can inspect it, or close it and start a second Launch on the same
 * store. The ten-thousand-character test carries its own script because it pastes twice.
 */
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Hosting;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Platform;
using Roundkin.Game.Game;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Robustness;

/// <summary>Names as players paste them into the name dialog, from the menu to the saved name.</summary>
public class NameEntryTests
{
    /// <summary>
    /// Each row pairs the pasted text with the name that must be saved. An empty paste falls back
    /// to Const.DefaultName, control and direction characters and line breaks drop out, and a
    /// joined emoji survives whole.
    /// </summary>
    [Theory]
    [InlineData("", Const.DefaultName)]
    [InlineData("Rex\u0000\u0007\u001B", "Rex")]
    [InlineData("ぺぼ\r\nっこ\n", "ぺぼっこ")]
    [InlineData("👨‍👩‍👧‍👦🇯🇵1️⃣👍🏽", "👨‍👩‍👧‍👦🇯🇵1️⃣👍🏽")]
    [InlineData("שלום\u202E", "שלום")]
    [InlineData("مرحبا", "مرحبا")]
    [InlineData("🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛", "🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛🐛")]
    public void A_pasted_name_is_kept_as_one_clean_line_within_the_fields_limit(string pasted, string saved)
    {
        var (game, store, clock) = RenameByPasting(pasted);

        // Checked first so that a rename that never reached the store fails with the game's log
        // rather than with the "(none)" fallback below.
        Assert.True(store.HasKey(Const.KEY_NAME), string.Join("\n", game.Log.Lines));
        Assert.Equal(saved, store.GetString(Const.KEY_NAME, "(none)"));
        Assert.Equal(saved, game.Runtime.Scene.FindFirst<UIManager>()?.NameLabel?.Text);
        game.AssertNoExceptions();
        game.Close();

        // The next start shows the same name.
        var next = new Launch(store, clock);
        // One second of frames lets the new scene read the store and fill its label.
        next.RunSeconds(1);
        Assert.Equal(saved, next.Runtime.Scene.FindFirst<UIManager>()?.NameLabel?.Text);
        next.AssertNoExceptions();
    }

    /// <summary>
    /// Lengths differ from visible characters here: a family emoji is 11 UTF-16 units, so twelve of
    /// them make a name of 132 units that still counts as twelve. In the last two rows the "- 1"
    /// leaves room for the base letter inside MaxElementLength.
    /// </summary>
    public static TheoryData<string, string> SeenAsOne => new()
    {
        // Twelve of what a player sees as one character, whatever each is made of.
        { string.Concat(Enumerable.Repeat("👩🏽‍💻", 13)), string.Concat(Enumerable.Repeat("👩🏽‍💻", 12)) },
        { string.Concat(Enumerable.Repeat("👨‍👩‍👧‍👦", 13)), string.Concat(Enumerable.Repeat("👨‍👩‍👧‍👦", 12)) },
        // A letter under 500 combining marks is not one character of a name: it keeps the marks that fit.
        { "a" + new string('\u0301', 500) + "bc", "a" + new string('\u0301', Roundkin.Engine.Ui.TextElements.MaxElementLength - 1) + "bc" },
        { string.Concat(Enumerable.Repeat("e" + new string('\u0308', 200), 20)), string.Concat(Enumerable.Repeat("e" + new string('\u0308', Roundkin.Engine.Ui.TextElements.MaxElementLength - 1), 12)) },
    };

    [Theory]
    [MemberData(nameof(SeenAsOne))]
    public void The_twelve_character_limit_counts_what_a_player_sees_and_bounds_the_saved_length(string pasted, string saved)
    {
        var (game, store, _) = RenameByPasting(pasted);

        var name = store.GetString(Const.KEY_NAME, "(none)");
        Assert.Equal(saved, name);
        // Length counts UTF-16 units, so this bounds what is stored even when each visible
        // character is as long as allowed.
        Assert.True(name.Length <= 12 * Roundkin.Engine.Ui.TextElements.MaxElementLength);
        game.AssertNoExceptions();
    }

    [Fact]
    public void Ten_thousand_characters_become_the_first_few_the_field_allows()
    {
        var store = new InMemoryPreferenceStore();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        // Four visible characters repeated 2,500 times: 10,000 as a player sees them, 12,500
        // UTF-16 units.
        var game = new Launch(store, clock, clipboard: new OneTextClipboard(string.Concat(Enumerable.Repeat("ぺぼ🐛x", 2_500))));
        // The second paste arrives at a field the first has already filled, so the limit must hold
        // there too.
        game.Host.Script = ScriptPlayer.Parse("""
            0.5 click TipsCloseButton
            1 click MenuButton
            2 click NameButton
            3.5 key Paste
            3.6 key Paste
            4 click NameOkButton
            """);
        game.RunSeconds(6);

        var name = store.GetString(Const.KEY_NAME, "");
        Assert.StartsWith("ぺぼ🐛xぺぼ🐛x", name);
        // The lower bound is the eight characters of the prefix just checked.
        Assert.InRange(Roundkin.Engine.Ui.TextElements.Count(name), 8, 40);
        game.AssertNoExceptions();
    }

    /// <summary>A first start where the player opens the name dialog from the menu, pastes and presses OK.</summary>
    private static (Launch Game, InMemoryPreferenceStore Store, FakeTimeProvider Clock) RenameByPasting(string pasted)
    {
        var store = new InMemoryPreferenceStore();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        var game = new Launch(store, clock, clipboard: new OneTextClipboard(pasted));
        // Times are seconds of the run. The gaps give each view time to open before the next click
        // looks for its button by name.
        game.Host.Script = ScriptPlayer.Parse("""
            0.5 click TipsCloseButton
            1 click MenuButton
            2 click NameButton
            3.5 key Paste
            4 click NameOkButton
            """);
        // Leaves two seconds after the OK click for the name to be saved and shown.
        game.RunSeconds(6);
        return (game, store, clock);
    }

    private sealed class OneTextClipboard(string text) : IClipboard
    {
        public string? GetText() => text;

        /// <summary>
        /// Ignores writes, so nothing the game copies can replace the text under test.
        /// </summary>
        public void SetText(string value)
        {
        }
    }
}
