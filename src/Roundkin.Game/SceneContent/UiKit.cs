/*
 * Builds interface objects in code, so that a scene section reads as a list of placed elements.
 * ScreenRoot makes a new canvas; the builders that take a parent hang a named child under it,
 * through Element for a placed rectangle or Stretch for one that fills the parent, and then add
 * the image, text or button. Dialog parts are built switched off and wait for their owner to show
 * them. Nothing built is remembered here, so the caller keeps what is returned.
 */
using System.Numerics;
using Roundkin.Engine.Localization;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Ui;

namespace Roundkin.Game.SceneContent;

/// <summary>Small builders for the screen's elements, so the sections read as layout.</summary>
internal static class UiKit
{
    public static readonly Color4 Ink = Color4.FromHex("#5B4636");
    public static readonly Color4 SoftInk = Color4.FromHex("#8A7260");
    public static readonly Color4 Cream = Color4.FromHex("#FFF8E8");
    public static readonly Color4 White = Color4.White;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so an offset from Top needs a
    /// negative y to move inwards: the save notice sits at Top with y -214, the share sheet's copy
    /// button at Bottom with y 240.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The width of every dialog panel.</summary>
    public const float DialogWidth = 448f;
    private static readonly Color4 Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>A top-level canvas covering the design space, drawn and hit in <paramref name="sortOrder"/>.</summary>
    public static SceneObject ScreenRoot(Scene scene, string name, int sortOrder)
    {
        var root = scene.Create(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<UiRect>().Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight);
        // The root is placed by its middle, so half the design size, (270, 480) for 540 × 960,
        // makes it cover the space from the bottom-left origin.
        root.Transform.LocalPosition = new Vector3(Camera.DesignWidth / 2f, Camera.DesignHeight / 2f, 0f);
        return root;
    }

    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, offset, size);
        return obj;
    }

    public static SceneObject Stretch(SceneObject parent, string name, float margin = 0f)
    {
        var obj = parent.Scene.Create(name, parent);
        obj.AddComponent<UiRect>().Stretch(margin);
        return obj;
    }

    /// <summary>
    /// Lets touches through unless hits is true, and keeps the sprite's proportions within size
    /// instead of stretching it.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, bool hits = false)
    {
        var image = Element(parent, name, anchor, offset, size).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = hits;
        return image;
    }

    /// <summary>A stretched panel sprite (nine-sliced by the art) that stops touches.</summary>
    public static Image Panel(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var image = Element(parent, name, anchor, offset, size).AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>The dimmed, hidden background behind a dialog; one that <paramref name="fades"/> starts transparent.</summary>
    public static SceneObject DialogBackground(SceneObject parent, string name, bool fades = false)
    {
        // Later siblings are drawn over earlier ones, so the background has to be made before its
        // dialog when both share a parent.
        var bg = Stretch(parent, name);
        // Dialog backgrounds keep touches from starting walks.
        bg.Tag = "BGBlack";
        bg.AddComponent<Image>().Color = Dim;
        // Switching such a background on is not enough to show it: its alpha stays 0 until the
        // caller raises it.
        if (fades) bg.AddComponent<OpacityGroup>().Alpha = 0f;
        bg.SetActive(false);
        return bg;
    }

    /// <summary>A hidden dialog panel that fades and scales in and out.</summary>
    public static AnimatedView DialogView(SceneObject parent, string name, Sprite? sprite, Vector2 offset, float height)
    {
        var panel = Panel(parent, name, sprite, Center, offset, new Vector2(DialogWidth, height)).SceneObject;
        // AnimatedView fades the panel through this group, and would add one itself on first use
        // if it were missing.
        panel.AddComponent<OpacityGroup>();
        var view = panel.AddComponent<AnimatedView>();
        panel.SetActive(false);
        return view;
    }

    public static TextLabel Text(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize, Color4 color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Element(parent, name, anchor, offset, size).AddComponent<TextLabel>();
        label.FontSize = fontSize;
        // The floor never exceeds the size asked for: 28 gives 14, while 12 gives 12.
        label.MinFontSize = Math.Min(14f, fontSize);
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A label whose text follows the language; <paramref name="key"/> names the text in the table.</summary>
    public static LocalizedText Localized(TextLabel label, string key)
    {
        // Goes on the label's own object because the code that fills in arguments, such as the
        // pet's name or the track number, looks for it there with GetComponent.
        var text = label.SceneObject.AddComponent<LocalizedText>();
        text.Key = key;
        return text;
    }

    /// <summary>A button drawn by a sprite, calling <paramref name="click"/>.</summary>
    public static Button Button(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, Action click)
    {
        var obj = Element(parent, name, anchor, offset, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(click);
        return button;
    }

    /// <summary>A pill button with a text from the table.</summary>
    public static Button TextButton(SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size,
        string key, Color4 textColor, Action click)
    {
        var button = Button(parent, name, sprite, anchor, offset, size, click);
        // The margin keeps the text off the pill's edges: a 340 × 68 button leaves 316 × 56 for
        // its label.
        var label = Text(button.SceneObject, "Label", Center, new Vector2(0f, 2f), size - new Vector2(24f, 12f), 28f, textColor);
        Localized(label, key);
        return button;
    }
}
