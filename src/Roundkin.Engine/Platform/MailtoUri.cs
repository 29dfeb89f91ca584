using System.Text;

namespace Roundkin.Engine.Platform;

/// <summary>
/// Builds a <c>mailto:</c> address carrying a subject and a body. Every character outside the
/// unreserved set is percent-encoded as UTF-8, so text from anywhere (line breaks, '&amp;', '?',
/// '#', quotes, spaces, non-Latin letters) stays data and never becomes part of the address.
/// </summary>
public static class MailtoUri
{
    public static string Build(string subject, string body)
    {
        var result = new StringBuilder("mailto:?subject=");
        Encode(subject ?? "", result);
        result.Append("&body=");
        // Mail programs expect CRLF line breaks in a mailto body.
        Encode((body ?? "").Replace("\r\n", "\n").Replace("\n", "\r\n"), result);
        return result.ToString();
    }

    private static void Encode(string text, StringBuilder into)
    {
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '.' or '_' or '~')
                into.Append(c);
            else
                into.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
