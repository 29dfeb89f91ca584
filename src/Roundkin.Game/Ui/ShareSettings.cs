using System.Text.Json;
using Roundkin.Engine.Platform;

namespace Roundkin.Game.Ui;

/// <summary>
/// The publisher's share page, the "share" object of settings.json: the address of the game's
/// web page, a folder that the message's language folder is appended to. A missing, unreadable
/// or malformed address is reported and the default one is used.
/// </summary>
public sealed record ShareSettings
{
    public const string DefaultAppUrl = "https://roundkin.example.org/";

    private const string Fallback = "the share message uses the page " + DefaultAppUrl;

    public string AppUrl { get; init; } = DefaultAppUrl;

    public static ShareSettings Load(string path, Action<string> report) =>
        SettingsFile.Read(path, Fallback, report) is { } json ? Parse(json, report) : new ShareSettings();

    public static ShareSettings Parse(string json, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var settings = new ShareSettings();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("share", out var share)
                || share.ValueKind != JsonValueKind.Object || !share.TryGetProperty("appUrl", out var url))
            {
                report($"{SettingsFile.FileName} has no \"share\" object with an \"appUrl\"; {Fallback}.");
                return settings;
            }
            if (url.ValueKind == JsonValueKind.String && url.GetString() is { } text && IsPageAddress(text))
                return settings with { AppUrl = text };
            report($"{SettingsFile.FileName}: \"share.appUrl\" is not a web page address (http or https, no query or fragment); {Fallback}.");
        }
        catch (JsonException ex)
        {
            report($"{SettingsFile.FileName} is not valid JSON ({ex.Message}); {Fallback}.");
        }
        return settings;
    }

    /// <summary>An absolute http or https address with a host, nothing after the path, no blanks or control characters.</summary>
    public static bool IsPageAddress(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && uri.Host.Length > 0 && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0
            && !text.Contains('#') && !text.Contains('?');
    }
}
