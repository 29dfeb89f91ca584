using System.Numerics;
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Sets text in a rectangle: wraps at its width, shrinks down to the minimum size until it
/// fits its height, centres the block vertically, aligns each line. Glyphs are rasterised at
/// the size they are shown, so text is crisp in any window.
/// </summary>
internal sealed class TextDrawer(Fonts fonts, ShapeTextures shapes, LogBook log, EmojiPictures? emoji = null)
{
    private const int MaxCachedLayouts = 1024;

    // The selection is marked in the text's own colour, this much of it, behind the text.
    private const float SelectionAlpha = 0.22f;

    private readonly Dictionary<LayoutKey, Layout> _layouts = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    /// <summary>
    /// Draws <paramref name="text"/> in the local rectangle; with a caret index, a caret after that
    /// many text elements of the first line; <paramref name="selected"/> marks the first line as selected.
    /// </summary>
    public void Draw(DrawList batch, string text, in TextStyle style, in Matrix3x2 a,
        (float X, float Y, float W, float H) rect, float opacity, int? caret = null, bool selected = false)
    {
        if (!fonts.Available || (text.Length == 0 && caret is null)) return;
        var (ux, uy) = Affine.UnitScale(a);
        if (ux < 1e-4f || uy < 1e-4f) return;
        var layout = LayoutFor(text, style, rect.W * ux, rect.H * uy, uy);
        if (layout.Font is not { } font) return;

        var lineStep = font.LineHeight * style.LineSpacing;
        var blockHeight = font.LineHeight + (layout.Lines.Count - 1) * lineStep;
        var top = rect.Y + rect.H / 2f + blockHeight / uy / 2f;
        var angle = Affine.Rotation(a);
        var color = Colors.Premultiplied(style.Color, opacity);
        var outline = Colors.Premultiplied(style.Outline, opacity);
        var firstLineX = rect.X;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            var width = layout.Widths[i] / ux;
            var x = style.Alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.W - width,
                _ => rect.X + (rect.W - width) / 2f,
            };
            if (i == 0) firstLineX = x;
            if (i == 0 && selected)
            {
                var mark = Colors.Premultiplied(style.Color.WithAlpha(style.Color.A * SelectionAlpha), opacity);
                Affine.Draw(batch, shapes.Pixel, a, x, top - font.LineHeight / uy, width, font.LineHeight / uy, mark);
            }
            var p = Vector2.Transform(new Vector2(x, top - i * lineStep / uy), a);
            if (line.Length > 0) DrawLine(batch, font, line, new XnaVector2(p.X, p.Y), color, outline, angle);
        }

        if (caret is { } index)
        {
            var first = layout.Lines.Count > 0 ? layout.Lines[0] : "";
            var prefix = first[..Math.Min(first.Length, TextElements.CharIndex(first, index))];
            var caretX = firstLineX + (prefix.Length > 0 ? Measure(font, prefix) / ux : 0f);
            var thickness = MathF.Max(1.5f, font.LineHeight * 0.06f);
            Affine.Draw(batch, shapes.Pixel, a, caretX, top - font.LineHeight / uy, thickness / ux, font.LineHeight / uy, color);
        }
    }

    private void DrawLine(DrawList batch, SpriteFontBase font, string line, XnaVector2 position, XnaColor color, XnaColor outline, float angle)
    {
        // The colour font (some ten megabytes once read) is loaded only for text that has an emoji.
        if (EmojiPictures.HasEmoji(line) && emoji is { Available: true })
        {
            DrawWithEmoji(batch, font, line, position, color, outline, angle);
            return;
        }
        DrawRun(batch, font, line, position, color, outline, angle);
    }

    /// <summary>A line with emoji: its text in runs between them, each emoji its colour picture in the line.</summary>
    private void DrawWithEmoji(DrawList batch, SpriteFontBase font, string line, XnaVector2 position, XnaColor color, XnaColor outline, float angle)
    {
        var along = new XnaVector2(MathF.Cos(angle), MathF.Sin(angle));
        var down = new XnaVector2(-along.Y, along.X);
        var size = PixelSize(font);
        var x = 0f;
        var run = new StringBuilder();
        void Flush()
        {
            if (run.Length == 0) return;
            var text = run.ToString();
            DrawRun(batch, font, text, position + along * x, color, outline, angle);
            x += MeasureRun(font, text);
            run.Clear();
        }
        foreach (var element in TextElements.Split(line))
        {
            if (EmojiPictures.IsEmoji(element) && emoji!.Get(batch.GraphicsDevice, element, size) is { } picture)
            {
                Flush();
                // Emoji keep their own colours; only the label's opacity reaches them.
                var tint = new XnaColor(color.A, color.A, color.A, color.A);
                batch.Draw(picture.Texture, position + along * x + down * picture.Top, picture.Texture.Bounds, tint, angle, XnaVector2.One,
                    Microsoft.Xna.Framework.Graphics.SpriteEffects.None);
                x += picture.Advance;
            }
            else run.Append(element);
        }
        Flush();
    }

    private static int PixelSize(SpriteFontBase font) => Math.Max(1, (int)MathF.Round(font.FontSize));

    private void DrawRun(DrawList batch, SpriteFontBase font, string line, XnaVector2 position, XnaColor color, XnaColor outline, float angle)
    {
        try
        {
            if (outline.A > 0)
            {
                var d = MathF.Max(1f, font.LineHeight * 0.05f);
                for (var ox = -1; ox <= 1; ox++)
                    for (var oy = -1; oy <= 1; oy++)
                        if (ox != 0 || oy != 0)
                            font.DrawText(batch, line, position + new XnaVector2(ox * d, oy * d), outline, rotation: angle);
            }
            font.DrawText(batch, line, position, color, rotation: angle);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A glyph no face can draw must never stop the game; say so once per text.
            if (_failed.Add(line)) log.Write(LogLevel.Error, $"Text '{line}' could not be drawn: {e.Message}");
        }
    }

    private float Measure(SpriteFontBase font, string text)
    {
        if (!EmojiPictures.HasEmoji(text) || emoji is not { Available: true }) return MeasureRun(font, text);
        var size = PixelSize(font);
        var width = 0f;
        var run = new StringBuilder();
        foreach (var element in TextElements.Split(text))
        {
            if (EmojiPictures.IsEmoji(element) && emoji.Advance(element, size) is { } advance)
            {
                if (run.Length > 0) width += MeasureRun(font, run.ToString());
                run.Clear();
                width += advance;
            }
            else run.Append(element);
        }
        if (run.Length > 0) width += MeasureRun(font, run.ToString());
        return width;
    }

    private float MeasureRun(SpriteFontBase font, string text)
    {
        try
        {
            return font.MeasureString(text).X;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (_failed.Add(text)) log.Write(LogLevel.Error, $"Text '{text}' could not be measured: {e.Message}");
            return 0f;
        }
    }

    private Layout LayoutFor(string text, in TextStyle style, float maxWidth, float maxHeight, float unitScale)
    {
        var key = new LayoutKey(text, MathF.Round(style.FontSize * unitScale), MathF.Round(style.MinFontSize * unitScale),
            style.Wrap, MathF.Round(maxWidth), MathF.Round(maxHeight), style.LineSpacing, style.Ellipsis, fonts.Tradition);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count > MaxCachedLayouts) _layouts.Clear();
        fonts.Cover(text);

        var size = MathF.Max(4f, key.Size);
        var min = MathF.Min(size, MathF.Max(4f, key.MinSize));
        Layout layout;
        while (true)
        {
            layout = Set(text, size, style, maxWidth);
            if (layout.Font is null) break;
            var height = layout.Font.LineHeight + (layout.Lines.Count - 1) * layout.Font.LineHeight * style.LineSpacing;
            var widest = Widest(layout.Widths);
            layout = layout with { Size = size, Fits = height <= maxHeight + 0.5f && widest <= maxWidth + 0.5f };
            if (layout.Fits || size <= min) break;
            size = MathF.Max(min, MathF.Floor(size * 0.92f));
        }
        if (style.Ellipsis && !layout.Fits && layout.Font is { } smallest) layout = CutToWidth(layout, smallest, maxWidth);
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>
    /// How <paramref name="text"/> is set in a box of the given size, drawn at <paramref name="unitScale"/>
    /// pixels a unit: whether the lines fit the box at a size no smaller than the style's minimum,
    /// the font size in pixels, the lines, and the block they make in units.
    /// </summary>
    public TextFit Fit(string text, in TextStyle style, float width, float height, float unitScale)
    {
        if (!fonts.Available) return new TextFit(false, 0f, [], 0f, 0f);
        var layout = LayoutFor(text, style, width * unitScale, height * unitScale, unitScale);
        if (layout.Font is not { } font) return new TextFit(false, 0f, [], 0f, 0f);
        var blockHeight = font.LineHeight + (layout.Lines.Count - 1) * font.LineHeight * style.LineSpacing;
        var widest = Widest(layout.Widths);
        return new TextFit(layout.Fits, layout.Size, layout.Lines, widest / unitScale, blockHeight / unitScale, font.LineHeight / unitScale);
    }

    private Layout Set(string text, float size, in TextStyle style, float maxWidth)
    {
        var font = fonts.Get(size);
        if (font is null) return new Layout(null, [], [], size, false);
        var lines = style.Wrap
            ? TextLayout.Wrap(text, maxWidth, s => Measure(font, s))
            : [.. text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n')];
        return new Layout(font, lines, Widths(font, lines), size, false);
    }

    // Loops rather than queries: the first frame sets every label, and a query over floats is
    // code of its own to compile then.
    private float[] Widths(SpriteFontBase font, List<string> lines)
    {
        var widths = new float[lines.Count];
        for (var i = 0; i < widths.Length; i++) widths[i] = lines[i].Length == 0 ? 0f : Measure(font, lines[i]);
        return widths;
    }

    private static float Widest(float[] widths)
    {
        var widest = 0f;
        foreach (var w in widths)
            if (w > widest) widest = w;
        return widest;
    }

    /// <summary>Every line wider than the box cut to fit with "…", so it never draws over what lies beside it.</summary>
    private Layout CutToWidth(Layout layout, SpriteFontBase font, float maxWidth)
    {
        var lines = layout.Lines.ConvertAll(l => TextLayout.Ellipsize(l, maxWidth, s => Measure(font, s)));
        return layout with { Lines = lines, Widths = Widths(font, lines) };
    }

    private readonly record struct LayoutKey(string Text, float Size, float MinSize, bool Wrap, float Width, float Height, float Spacing, bool Ellipsis, string Tradition);

    private sealed record Layout(SpriteFontBase? Font, List<string> Lines, float[] Widths, float Size, bool Fits);
}
