using System.Globalization;
using System.Numerics;

namespace Roundkin.Engine.Rendering;

/// <summary>
/// The game's sprites, found by name in a folder of SVG files. Only the root element is read
/// here (size, pivot, slice); drawing is the host's business.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Action<string>? _reportError;

    public SpriteLibrary(string folder, Action<string>? reportError = null)
    {
        _reportError = reportError;
        Folder = folder;
        if (!Directory.Exists(folder))
        {
            reportError?.Invoke($"Sprite folder '{folder}' does not exist; pictures will be missing.");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.svg").Order(StringComparer.Ordinal))
        {
            var sprite = TryRead(file);
            if (sprite != null) _sprites[sprite.Name] = sprite;
        }
    }

    public string Folder { get; }

    public IReadOnlyCollection<Sprite> All => _sprites.Values;

    /// <summary>The sprite of that name; a missing one is reported once and drawn as nothing.</summary>
    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (_missing.Add(name)) _reportError?.Invoke($"Sprite '{name}' is missing from {Folder}.");
        return null;
    }

    private readonly HashSet<string> _missing = new();

    private Sprite? TryRead(string file)
    {
        try
        {
            var root = RootAttributes(File.ReadAllText(file));
            var w = ParseLength(root.GetValueOrDefault("width"));
            var h = ParseLength(root.GetValueOrDefault("height"));
            var pivot = new Vector2(0.5f, 0.5f);
            if (root.GetValueOrDefault("data-pivot") is { } p)
            {
                var parts = p.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The art gives pivots from the top-left; the engine measures from the bottom-left.
                pivot = new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), 1f - float.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            var slice = root.GetValueOrDefault("data-slice") is { } sl ? float.Parse(sl, CultureInfo.InvariantCulture) : 0f;
            return new Sprite(System.IO.Path.GetFileNameWithoutExtension(file), file, w, h, pivot, slice);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            _reportError?.Invoke($"Sprite file '{file}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The attributes of the document's root element. The art's files are plain SVG, so the
    /// declaration, comments and a document type (never resolved) are skipped and the first start
    /// tag is read by hand: no XML library is loaded for a few numbers.
    /// </summary>
    private static Dictionary<string, string> RootAttributes(string text)
    {
        var i = 0;
        while (true)
        {
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == '\uFEFF')) i++;
            if (i >= text.Length || text[i] != '<') throw new FormatException("there is no root element");
            if (At(text, i, "<?")) i = After(text, i, "?>");
            else if (At(text, i, "<!--")) i = After(text, i, "-->");
            else if (At(text, i, "<!"))
            {
                // A document type, perhaps with an internal subset in brackets.
                var depth = 0;
                for (i += 2; i < text.Length && (text[i] != '>' || depth > 0); i++)
                    depth += text[i] == '[' ? 1 : text[i] == ']' ? -1 : 0;
                if (i++ >= text.Length) throw new FormatException("the document type is not closed");
            }
            else break;
        }
        i++;
        while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '>' && text[i] != '/') i++;
        var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
        while (true)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length) throw new FormatException("the root element is not closed");
            if (text[i] == '>' || At(text, i, "/>")) return attributes;
            var nameStart = i;
            while (i < text.Length && text[i] != '=' && !char.IsWhiteSpace(text[i]) && text[i] != '>') i++;
            var name = text[nameStart..i];
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length || text[i] != '=') throw new FormatException($"the attribute '{name}' has no value");
            i++;
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length || text[i] is not ('"' or '\'')) throw new FormatException($"the attribute '{name}' is not quoted");
            var quote = text[i++];
            var end = text.IndexOf(quote, i);
            if (end < 0) throw new FormatException("the root element is not closed");
            attributes[name] = System.Net.WebUtility.HtmlDecode(text[i..end]);
            i = end + 1;
        }
    }

    private static bool At(string text, int i, string what) => string.CompareOrdinal(text, i, what, 0, what.Length) == 0;

    private static int After(string text, int i, string end)
    {
        var at = text.IndexOf(end, i, StringComparison.Ordinal);
        if (at < 0) throw new FormatException($"'{end}' is missing");
        return at + end.Length;
    }

    private static float ParseLength(string? value)
    {
        if (string.IsNullOrEmpty(value)) throw new FormatException("width or height is missing");
        return float.Parse(value.Replace("px", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
    }
}
