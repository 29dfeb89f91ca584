using System.Globalization;
using System.Numerics;
using System.Xml;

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
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            var w = ParseLength(reader.GetAttribute("width"));
            var h = ParseLength(reader.GetAttribute("height"));
            var pivot = new Vector2(0.5f, 0.5f);
            if (reader.GetAttribute("data-pivot") is { } p)
            {
                var parts = p.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The art gives pivots from the top-left; the engine measures from the bottom-left.
                pivot = new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), 1f - float.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            var slice = reader.GetAttribute("data-slice") is { } sl ? float.Parse(sl, CultureInfo.InvariantCulture) : 0f;
            return new Sprite(System.IO.Path.GetFileNameWithoutExtension(file), file, w, h, pivot, slice);
        }
        catch (Exception ex) when (ex is XmlException or FormatException or IOException or IndexOutOfRangeException)
        {
            _reportError?.Invoke($"Sprite file '{file}' could not be read: {ex.Message}");
            return null;
        }
    }

    private static float ParseLength(string? value)
    {
        if (string.IsNullOrEmpty(value)) throw new FormatException("width or height is missing");
        return float.Parse(value.Replace("px", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
    }
}
