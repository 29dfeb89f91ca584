/*
 * Checks the text the game shares and the ways it leaves the game. Build puts the share section on
 * the main scene's roots in a chosen language and returns the world, the ShareMgr that composes
 * the message and the sheet that shows it. Tests of the wording only call ComposeMessage; the
 * others call Share first and then copy or mail from the sheet. Small recorders take the place of
 * the clipboard and the mail program, so a test can see what was handed over.
 */
using Roundkin.Engine.Platform;
using Roundkin.Engine.Ui;
using Roundkin.Game.SceneContent;
using Roundkin.Game.Tests.Support;
using Roundkin.Game.Ui;

namespace Roundkin.Game.Tests.Ui;

public class ShareMgrTests
{
    private const string Url = "https://example.invalid/roundkin/";

    private static (LanguageWorld World, ShareMgr Share, ShareSheet Sheet) Build(string language, IClipboard? clipboard = null, IMailLauncher? mail = null)
    {
        var world = new LanguageWorld("en-US", current: language, clipboard: clipboard, mail: mail);
        // The game's own share sheet, on the scene's roots, at the page this test gives.
        var share = ShareSection.Build(MainScene.BuildRoots(world.Runtime, new GameLaunchOptions()));
        // Replaces the page address before the scene starts, so the expected messages do not hang
        // on the default one.
        share.appUrl = Url;
        var sheet = share.shareSheet!;
        world.Runtime.StartScene();
        return (world, share, sheet);
    }

    [Fact]
    public void The_japanese_message_is_the_japanese_text_the_page_and_the_jp_folder()
    {
        var (_, share, _) = Build(LocalizeUtil.LANG_JP);

        Assert.Equal("#ころぽっと\n のんびり、ぺぼっこと一緒に。\n " + Url + "jp/\n", share.ComposeMessage());
        // The same message by lines: the tag, then tagline and address, each after one space. The
        // empty last entry proves that the message ends in a line break.
        Assert.Equal(["#ころぽっと", " のんびり、ぺぼっこと一緒に。", " " + Url + "jp/", ""], share.ComposeMessage().Split('\n'));
    }

    [Fact]
    public void The_english_message_is_the_english_text_the_page_and_the_en_folder()
    {
        var (_, share, _) = Build(LocalizeUtil.LANG_EN);

        Assert.Equal("#Roundkin\n Leisurely. Be with the korokin.\n " + Url + "en/\n", share.ComposeMessage());
    }

    /// <summary>
    /// The tagline column keeps its leading space, which is part of the message.
    /// </summary>
    [Theory]
    [InlineData(LocalizeUtil.LANG_KO, " 느긋하게, 작은 친구와 함께.")]
    [InlineData(LocalizeUtil.LANG_SP, " Con calma, junto a tu pequeño amigo.")]
    [InlineData(LocalizeUtil.LANG_ZH_CH, " 悠闲自在，和小伙伴在一起。")]
    [InlineData(LocalizeUtil.LANG_ZH_TW, " 悠閒自在，和小夥伴在一起。")]
    public void The_other_languages_share_their_own_tagline_with_the_english_page(string language, string tagline)
    {
        var (_, share, _) = Build(language);

        // The page exists in Japanese and English only, so the translated message links the English folder.
        Assert.Equal(["#Roundkin", tagline, " " + Url + "en/", ""], share.ComposeMessage().Split('\n'));
    }

    [Fact]
    public void Share_opens_the_sheet_with_the_message()
    {
        var (_, share, sheet) = Build(LocalizeUtil.LANG_EN);

        share.Share();

        Assert.True(sheet.IsOpen);
        Assert.Equal(share.ComposeMessage(), sheet.Message);
        // Only the label drops the closing line break; the sheet's Message keeps it.
        Assert.Equal(share.ComposeMessage().TrimEnd(), sheet.messageLabel!.Text);
    }

    [Fact]
    public void Copy_puts_the_whole_message_on_the_clipboard_and_says_so()
    {
        var clipboard = new RecordingClipboard();
        var (_, share, sheet) = Build(LocalizeUtil.LANG_SP, clipboard);
        // Opening the sheet gives it the message that Copy then passes on.
        share.Share();

        sheet.Copy();

        Assert.Equal(share.ComposeMessage(), clipboard.Text);
        // The status text follows the current language, here Spanish.
        Assert.Equal("¡Copiado!", sheet.statusText!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Mail_hands_the_message_to_the_mail_program_and_reports_a_missing_one()
    {
        var mail = new RecordingMail { Answer = true };
        var (_, share, sheet) = Build(LocalizeUtil.LANG_EN, mail: mail);
        share.Share();

        sheet.Mail();
        // Checked before the second call, which records over this one.
        Assert.Equal(("Try Roundkin!", share.ComposeMessage()), mail.Last);
        Assert.Equal("Mail program opened", sheet.statusText!.GetComponent<TextLabel>()!.Text);

        // The launcher's return value alone decides the status, so the same sheet can report
        // success and then failure.
        mail.Answer = false;
        sheet.Mail();
        Assert.Equal("No mail program found", sheet.statusText.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void An_address_without_its_final_slash_gets_one()
    {
        var (_, share, _) = Build(LocalizeUtil.LANG_EN);

        // Set after the scene has started and still used, because the message is composed anew
        // from appUrl at each call. The missing slash is put in before the language folder.
        share.appUrl = "https://example.invalid/roundkin";

        Assert.EndsWith("roundkin/en/\n", share.ComposeMessage());
    }

    /// <summary>
    /// Text stays null until something is copied.
    /// </summary>
    private sealed class RecordingClipboard : IClipboard
    {
        public string? Text { get; private set; }
        public string? GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    private sealed class RecordingMail : IMailLauncher
    {
        public bool Answer { get; set; }
        public (string Subject, string Body)? Last { get; private set; }

        public bool Compose(string subject, string body)
        {
            // Recorded before answering, so a refused mail is noted too. Answer is false unless a
            // test sets it.
            Last = (subject, body);
            return Answer;
        }
    }
}
