/*
 * Walks a canvas's object tree and turns its graphics into textured quads in one draw list,
 * passing a matrix and a tint down from parent to child. DrawCanvas enters the walk at the
 * canvas's root; each object draws its own graphics, then its children. Labels find their caret
 * and selection in the map that SetTextInputs fills, so that call comes before the canvases it
 * concerns. BeginWash and EndWash bracket the canvases whose full-target dimming is gathered;
 * images met in between add to Wash and are still drawn. DrawDebug stands apart from the tree but
 * shares the rounded rectangles and the text drawer.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Image = Roundkin.Engine.Ui.Image;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Draws interface elements in tree order (later over earlier): images (a sprite, sliced or
/// stretched, or a rounded rectangle), raw images showing a render texture, and text labels
/// with the caret of a focused text input. Also the debug panels.
/// </summary>
internal sealed class UiDrawer(DrawList batch, SvgTextures svg, ShapeTextures shapes, TextDrawer text,
    Func<RenderTexture, RenderTarget2D?> renderTarget)
{
    private static readonly Color4 DebugPanel = new(0.08f, 0.08f, 0.1f, 0.72f);
    private static readonly Color4 DebugButton = new(0.25f, 0.28f, 0.34f, 0.9f);
    private static readonly Color4 DebugButtonHeld = new(0.45f, 0.5f, 0.6f, 0.95f);
    private const float DebugFontSize = 15f;

    /// <summary>
    /// Holds only inputs that were active at the last SetTextInputs; if two share a label, the
    /// later one in the list wins.
    /// </summary>
    private readonly Dictionary<TextLabel, TextInput> _inputsByLabel = new();
    /// <summary>
    /// Null while no wash is being gathered, which is how DrawImage knows to leave Wash alone.
    /// </summary>
    private (float Width, float Height)? _washArea;

    /// <summary>
    /// The see-through flat colours laid over the whole picture since <see cref="BeginWash"/> (a
    /// dialog's dimming), composited in order, premultiplied: the window lays them over its bars too.
    /// </summary>
    public XnaColor Wash { get; private set; }

    /// <summary>From now on, flat see-through rectangles that cover the whole target, <paramref name="width"/> by <paramref name="height"/> pixels, go into <see cref="Wash"/>.</summary>
    public void BeginWash(float width, float height)
    {
        _washArea = (width, height);
        // Transparent is the neutral start: the first colour laid over it comes out unchanged.
        Wash = XnaColor.Transparent;
    }

    /// <summary>
    /// Only the gathering stops; Wash keeps its colour for reading until the next BeginWash.
    /// </summary>
    public void EndWash() => _washArea = null;

    public void SetTextInputs(List<TextInput> inputs)
    {
        // Emptied first, so a label whose input has gone or been disabled loses its caret and
        // selection.
        _inputsByLabel.Clear();
        foreach (var input in inputs)
            if (input.TextComponent is { } label && input.IsActiveAndEnabled) _inputsByLabel[label] = input;
    }

    public void DrawCanvas(Canvas canvas, in Matrix3x2 view, bool worldUnits)
    {
        var root = canvas.SceneObject;
        // Only the parent's world matrix goes in here, because DrawTree applies the root's own
        // local matrix; taking the root's world matrix would apply that twice.
        var parent = root.Parent is { } p ? Affine.From(p.Transform.LocalToWorldMatrix) * view : view;
        DrawTree(root, canvas, parent, Color4.White, worldUnits);
    }

    /// <summary>Draws the object and its children; <paramref name="parent"/> maps the parent's space to target pixels.</summary>
    private void DrawTree(SceneObject obj, Canvas canvas, in Matrix3x2 parent, Color4 tint, bool worldUnits)
    {
        // Returning here skips the children too, so an inactive object hides its whole subtree.
        if (!obj.ActiveInHierarchy) return;
        // A canvas inside this one is drawn on its own, in its own sort order.
        if (obj != canvas.SceneObject && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        // Vectors are rows in System.Numerics, so the left matrix acts first: local space to
        // parent space, then on to target pixels.
        var a = Affine.From(obj.Transform.LocalMatrix) * parent;
        // A pressed button darkens and shrinks about its pivot, with everything on it.
        if (obj.GetComponent<Button>() is { IsActiveAndEnabled: true } button)
        {
            // On the left, the scale acts before the object is placed, so its local origin stays
            // put: at 0.9, local point (100, 0) becomes (90, 0) and is then positioned as usual.
            if (button.Scale != 1f) a = Matrix3x2.CreateScale(button.Scale) * a;
            var t = button.Tint;
            // Tints multiply down the tree, so a 0.5 button inside a 0.8 one shows at 0.4. Only
            // this call's variable changes, so siblings keep the parent's tint.
            tint = new Color4(tint.R * t.R, tint.G * t.G, tint.B * t.B, tint.A * t.A);
        }
        // An object without a rectangle draws nothing itself, but its children are still visited
        // below.
        if (obj.GetComponent<UiRect>() is { } rect)
        {
            // Indexed: a foreach over the read-only list would allocate an enumerator per object per frame.
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
                // The tint's alpha is spent here, and Tinted ignores it afterwards, so it is not
                // counted twice.
                var opacity = g.EffectiveAlpha * tint.A;
                if (opacity <= 0f) continue;
                var rgb = new Color4(tint.R, tint.G, tint.B);
                switch (g)
                {
                    case Image image: DrawImage(image, rect, a, rgb, opacity, worldUnits); break;
                    case RawImage raw: DrawRaw(raw, rect, a, rgb, opacity); break;
                    case TextLabel label: DrawLabel(label, rect, a, rgb, opacity); break;
                }
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i].SceneObject, canvas, a, tint, worldUnits);
    }

    private static Color4 Tinted(Color4 c, Color4 tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);

    private void DrawImage(Image image, UiRect rect, in Matrix3x2 a, Color4 tint, float opacity, bool worldUnits)
    {
        var (x, y, w, h) = rect.LocalRect;
        var color = Colors.Premultiplied(Tinted(image.Color, tint), opacity);
        if (image.Sprite is not { } sprite)
        {
            // An opaque colour or one with rounded corners is left out of the wash. The rectangle
            // is drawn below whether or not it was added.
            if (_washArea is { } area && color.A < 255 && image.CornerRadius <= 0f && Covers(a, x, y, w, h, area)) Wash = Over(color, Wash);
            RoundedRectangle(a, x, y, w, h, image.CornerRadius, color);
            return;
        }
        var (ux, uy) = Affine.UnitScale(a);
        if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            // The tighter side decides: a 200 by 100 sprite in a 100 by 100 box gets 0.5, so it is
            // drawn 100 by 50 with 25 left above and below. The shrunken box is also what slicing
            // uses.
            var fit = MathF.Min(w / sprite.Width, h / sprite.Height);
            var (fw, fh) = (sprite.Width * fit, sprite.Height * fit);
            (x, y, w, h) = (x + (w - fw) / 2f, y + (h - fh) / 2f, fw, fh);
        }
        if (sprite.SliceBorder > 0f)
        {
            // The size of one sprite pixel in local units, which fixes how thick the border is
            // drawn.
            var unitsPerPixel = worldUnits ? 1f / sprite.PixelsPerUnit : 1f;
            // The raster scale ignores the box size, since only the middle parts stretch and the
            // corners keep their size.
            if (svg.Get(sprite, MathF.Max(ux, uy) * unitsPerPixel) is { } sliced)
                NineSlice(sliced.Texture, sliced.Scale, sprite.SliceBorder, unitsPerPixel, a, x, y, w, h, color);
            return;
        }
        // Target pixels per sprite pixel on the more enlarged axis, so neither axis is magnified
        // beyond its raster: 2 pixels a unit, 50 units wide and a 25 pixel sprite ask for 4.
        if (svg.Get(sprite, MathF.Max(ux * w / sprite.Width, uy * h / sprite.Height)) is { } raster)
            Affine.Draw(batch, raster.Texture, a, x, y, w, h, color);
    }

    /// <summary>Whether the local rectangle, mapped through <paramref name="a"/> without turning, covers the whole target.</summary>
    private static bool Covers(in Matrix3x2 a, float x, float y, float w, float h, (float Width, float Height) area)
    {
        // Two opposite corners describe the mapped rectangle only while its sides stay parallel to
        // the target's, so turned or skewed ones are refused.
        if (MathF.Abs(a.M12) > 1e-4f || MathF.Abs(a.M21) > 1e-4f) return false;
        var p = Vector2.Transform(new Vector2(x, y), a);
        var q = Vector2.Transform(new Vector2(x + w, y + h), a);
        // The matrix may flip an axis, so the corners are sorted before comparing; half a pixel of
        // slack then absorbs rounding.
        var (min, max) = (Vector2.Min(p, q), Vector2.Max(p, q));
        return min.X <= 0.5f && min.Y <= 0.5f && max.X >= area.Width - 0.5f && max.Y >= area.Height - 0.5f;
    }

    /// <summary>Premultiplied <paramref name="top"/> over <paramref name="below"/>.</summary>
    public static XnaColor Over(XnaColor top, XnaColor below)
    {
        // The top colour already carries its alpha, so only the lower one is scaled. Black at
        // alpha 128 over the same gives 128 + 128 × 0.498, rounded to 192.
        var keep = 1f - top.A / 255f;
        return new XnaColor(
            (int)MathF.Round(top.R + below.R * keep), (int)MathF.Round(top.G + below.G * keep),
            (int)MathF.Round(top.B + below.B * keep), (int)MathF.Round(top.A + below.A * keep));
    }

    private void NineSlice(Texture2D texture, float textureScale, float border, float unitsPerPixel, in Matrix3x2 a,
        float x, float y, float w, float h, XnaColor color)
    {
        // Capped at half the shorter side so opposite corners cannot overlap: a border of 20 in a
        // box 30 wide and 100 high, at one unit a pixel, becomes 15.
        var local = MathF.Min(border * unitsPerPixel, MathF.Min(w, h) / 2f);
        // Taken from the capped border, so a small box crops its corners instead of squeezing
        // them: 15 at texture scale 2 reads 30 texels, not 40.
        var texel = (int)MathF.Round(local / unitsPerPixel * textureScale);
        // Keeps the cuts in order, so no source rectangle gets a negative size.
        texel = Math.Clamp(texel, 0, Math.Min(texture.Width, texture.Height) / 2);
        ReadOnlySpan<float> xs = [x, x + local, x + w - local, x + w];
        ReadOnlySpan<float> ys = [y + h, y + h - local, y + local, y]; // top to bottom, as the texture's rows
        ReadOnlySpan<int> us = [0, texel, texture.Width - texel, texture.Width];
        ReadOnlySpan<int> vs = [0, texel, texture.Height - texel, texture.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var source = new XnaRectangle(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                // Local y grows upward, so a row's lower edge is the next entry in ys.
                Affine.Draw(batch, texture, source, a, xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1], color);
            }
    }

    /// <summary>A filled rectangle whose corners are quarter discs of the radius (square when zero).</summary>
    public void RoundedRectangle(in Matrix3x2 a, float x, float y, float w, float h, float radius, XnaColor color)
    {
        var (ux, uy) = Affine.UnitScale(a);
        // With at most half the shorter side as radius, the strips below never get a negative
        // size; at exactly half, the short ends become half discs.
        var r = MathF.Min(MathF.Max(0f, radius), MathF.Min(w, h) / 2f);
        // A radius under three quarters of a pixel would hardly show, so one quad does.
        if (r * MathF.Min(ux, uy) < 0.75f)
        {
            Affine.Draw(batch, shapes.Pixel, a, x, y, w, h, color);
            return;
        }
        const int q = ShapeTextures.DiscSize / 2;
        var disc = shapes.Disc;
        // The middle column, two side strips and four corners meet without overlapping; an overlap
        // would show as a darker patch in a see-through colour.
        Affine.Draw(batch, shapes.Pixel, a, x + r, y, w - 2 * r, h, color);
        Affine.Draw(batch, shapes.Pixel, a, x, y + r, r, h - 2 * r, color);
        Affine.Draw(batch, shapes.Pixel, a, x + w - r, y + r, r, h - 2 * r, color);
        // Texture rows run downward and local y upward, so the disc's top quarters go to the
        // corners at y + h - r.
        Affine.Draw(batch, disc, new XnaRectangle(0, 0, q, q), a, x, y + h - r, r, r, color);
        Affine.Draw(batch, disc, new XnaRectangle(q, 0, q, q), a, x + w - r, y + h - r, r, r, color);
        Affine.Draw(batch, disc, new XnaRectangle(0, q, q, q), a, x, y, r, r, color);
        Affine.Draw(batch, disc, new XnaRectangle(q, q, q, q), a, x + w - r, y, r, r, color);
    }

    private void DrawRaw(RawImage raw, UiRect rect, in Matrix3x2 a, Color4 tint, float opacity)
    {
        if (raw.Texture is not { } texture || renderTarget(texture) is not { } target) return;
        var (x, y, w, h) = rect.LocalRect;
        Affine.Draw(batch, target, a, x, y, w, h, Colors.Premultiplied(Tinted(raw.Color, tint), opacity));
    }

    private void DrawLabel(TextLabel label, UiRect rect, in Matrix3x2 a, Color4 tint, float opacity)
    {
        var edited = _inputsByLabel.TryGetValue(label, out var input);
        // Null means no caret, while 0 is a real position: it makes the text drawer go on even
        // when the label is empty.
        int? caret = edited && input!.CaretVisible ? input.CaretIndex : null;
        var style = TextStyle.Of(label);
        style = style with { Color = Tinted(style.Color, tint), Outline = Tinted(style.Outline, tint) };
        text.Draw(batch, label.Text ?? "", style, a, rect.LocalRect, opacity, caret, selected: edited && input!.IsAllSelected);
    }

    /// <summary>The debug panels, whose rectangles are design pixels from the top-left.</summary>
    public void DrawDebug(DebugGui gui, in Matrix3x2 overlay)
    {
        foreach (var command in gui.Commands)
        {
            var r = command.Rect;
            // Flips y, as panel rectangles count down from the top and drawing counts up from the
            // bottom: with a design height of 1000, a Bottom of 300 gives y = 700.
            var local = (r.X, Roundkin.Engine.Rendering.Camera.DesignHeight - r.Bottom, r.Width, r.Height);
            switch (command.Kind)
            {
                case DebugGuiCommandKind.Box:
                    RoundedRectangle(overlay, local.X, local.Item2, r.Width, r.Height, 6f, Colors.Premultiplied(DebugPanel));
                    // The title takes the top 24 units of the box, which in upward y begin at its
                    // upper edge minus 24.
                    var title = (local.X, local.Item2 + r.Height - 24f, r.Width, 24f);
                    text.Draw(batch, command.Text, Style(TextAlignment.Center), overlay, title, 1f);
                    break;
                case DebugGuiCommandKind.Label:
                    text.Draw(batch, command.Text, Style(TextAlignment.Left), overlay, local, 1f);
                    break;
                // Any kind other than Box and Label is drawn as a button.
                default:
                    RoundedRectangle(overlay, local.X, local.Item2, r.Width, r.Height, 6f,
                        Colors.Premultiplied(command.Held ? DebugButtonHeld : DebugButton));
                    text.Draw(batch, command.Text, Style(TextAlignment.Center), overlay, local, 1f);
                    break;
            }
        }
    }

    /// <summary>
    /// Text wraps and may shrink by one unit at most, from 15 to 14. Ellipsis stays off, so text
    /// that still does not fit is drawn whole, past its rectangle.
    /// </summary>
    private static TextStyle Style(TextAlignment alignment) =>
        new(DebugFontSize, DebugFontSize - 1f, alignment, true, Color4.White, Color4.Clear, 1.1f);
}
