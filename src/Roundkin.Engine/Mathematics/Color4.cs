/*
 * Holds an immutable colour; the alpha helpers return changed copies, and FromHex builds one from
 * text.
 */
namespace Roundkin.Engine.Mathematics;

/// <summary>A colour with float channels in [0, 1], alpha last.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1f, 1f, 1f, 1f);
    public static readonly Color4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Color4 Clear = new(0f, 0f, 0f, 0f);

    public Color4 WithAlpha(float a) => this with { A = a };

    public Color4 MultiplyAlpha(float factor) => this with { A = A * factor };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color4 FromHex(string hex)
    {
        // The leading # is optional, since only the digits are counted. Each pair becomes 0 to 255
        // over 255, so "#ff000080" gives R 1 and A 128/255, about 0.502; six digits give A 1.
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"Colour '{hex}' is not #rrggbb or #rrggbbaa.");
        float Channel(int i) => Convert.ToInt32(s.Substring(i * 2, 2), 16) / 255f;
        return new Color4(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1f);
    }
}
