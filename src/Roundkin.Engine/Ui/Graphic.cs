using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>Something drawn inside an element's rectangle; it may take pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether pointer hits stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect? Rect => SceneObject.GetComponent<UiRect>();

    /// <summary>The product of every opacity group from here up to the canvas.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<OpacityGroup>() is { Enabled: true } g) a *= g.Alpha;
            return a;
        }
    }

    /// <summary>False when an opacity group above has switched hits off.</summary>
    public bool BlocksRaycastsInHierarchy
    {
        get
        {
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<OpacityGroup>() is { Enabled: true, BlocksRaycasts: false }) return false;
            return true;
        }
    }
}
