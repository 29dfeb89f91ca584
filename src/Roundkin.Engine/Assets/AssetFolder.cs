using System.Text;

namespace Roundkin.Engine.Assets;

/// <summary>
/// The game's assets found by resource path ("Sprites/pet_body.svg", "Audio/BGM/kaeru3.json"):
/// forward slashes, relative to the asset root, never leaving it. A missing or unreadable asset
/// is reported once and read as nothing.
/// </summary>
public sealed class AssetFolder(string root, Action<string>? reportError = null)
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>The file a resource path names, or null when the path is empty, rooted or climbs out of the asset root.</summary>
    public string? Resolve(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(Root, resourcePath.Replace('\\', '/')));
        var inside = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string resourcePath) => Resolve(resourcePath) is { } file && File.Exists(file);

    /// <summary>The asset's text (UTF-8), or null when it cannot be read.</summary>
    public string? ReadText(string resourcePath) =>
        Read(resourcePath, file => File.ReadAllText(file, new UTF8Encoding(false, throwOnInvalidBytes: true)));

    /// <summary>The asset's bytes, or null when it cannot be read.</summary>
    public byte[]? ReadBytes(string resourcePath) => Read(resourcePath, File.ReadAllBytes);

    private T? Read<T>(string resourcePath, Func<string, T> read) where T : class
    {
        if (Resolve(resourcePath) is not { } file)
        {
            Report(resourcePath, $"Asset path '{resourcePath}' is not inside the asset folder.");
            return null;
        }
        try
        {
            return read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Report(resourcePath, e is FileNotFoundException or DirectoryNotFoundException
                ? $"Asset '{resourcePath}' is missing from {Root}."
                : $"Asset '{resourcePath}' could not be read: {e.Message}");
            return null;
        }
    }

    private void Report(string resourcePath, string message)
    {
        if (_reported.Add(resourcePath)) reportError?.Invoke(message);
    }
}
