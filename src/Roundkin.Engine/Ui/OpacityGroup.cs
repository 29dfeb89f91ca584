using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>An opacity applied to the element and everything below it.</summary>
public sealed class OpacityGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the elements below can take pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
