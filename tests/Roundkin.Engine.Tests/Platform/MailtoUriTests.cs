/*
 * Checks how a subject and body become a mailto address and how that address reaches a mail
 * program. The encoding tests compare the text from MailtoUri.Build directly. The launcher tests
 * run ProcessMailLauncher against a small shell script that records its arguments, and against a
 * path with no program.
 */
using Roundkin.Engine.Platform;

namespace Roundkin.Engine.Tests.Platform;

public class MailtoUriTests
{
    [Fact]
    public void The_share_message_is_percent_encoded_with_crlf_line_breaks()
    {
        // Each '\n' has to come out as %0D%0A, and a space as %20, because a plus sign in a mailto
        // address is a literal plus.
        var uri = MailtoUri.Build("Try Roundkin!", "#Roundkin\n Leisurely. Be with the korokin.\n https://example.invalid/a/en/\n");

        Assert.Equal(
            "mailto:?subject=Try%20Roundkin%21&body=%23Roundkin%0D%0A%20Leisurely.%20Be%20with%20the%20korokin.%0D%0A%20https%3A%2F%2Fexample.invalid%2Fa%2Fen%2F%0D%0A",
            uri);
    }

    /// <summary>
    /// A raw '&amp;cc=' in the body would begin another mail field; as %26cc%3D it remains text.
    /// The percent sign is encoded too, or "50%" would read as a broken escape.
    /// </summary>
    [Theory]
    [InlineData("a&cc=evil@example.invalid", "a%26cc%3Devil%40example.invalid")]
    [InlineData("x?y#z", "x%3Fy%23z")]
    [InlineData("\"; rm -rf ~ '", "%22%3B%20rm%20-rf%20~%20%27")]
    [InlineData("ころ", "%E3%81%93%E3%82%8D")]
    [InlineData("50%", "50%25")]
    public void Characters_that_would_change_the_address_stay_data(string body, string encoded)
    {
        Assert.Equal("mailto:?subject=&body=" + encoded, MailtoUri.Build("", body));
    }

    [Fact]
    public void The_mail_program_gets_the_address_as_one_argument()
    {
        // The script and its execute permission need Unix, so on Windows the test ends here and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "roundkin-mail-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var opener = Path.Combine(dir, "opener");
            var output = Path.Combine(dir, "args");
            // The script writes the number of arguments and then the first one, each on its own
            // line. The body's line break is already percent-encoded, so the address fits on one
            // line of the output.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            var body = "a b; touch " + Path.Combine(dir, "pwned") + " $(id) `id`\n";
            // Waiting in Started makes sure that the script has finished writing before its output
            // is read.
            Assert.True(new ProcessMailLauncher(opener) { Started = process => process.WaitForExit() }.Compose("s", body));

            var lines = File.ReadAllLines(output);
            Assert.Equal("1", lines[0]);
            Assert.Equal(MailtoUri.Build("s", body), lines[1]);
            // This file would exist only if a shell had run the body's touch command.
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_missing_mail_program_declines_without_throwing()
    {
        Assert.False(new ProcessMailLauncher("/nonexistent/roundkin-opener").Compose("s", "b"));
    }
}
