namespace Roundkin.Engine.Ui;

/// <summary>How a scroll view's content behaves at its ends.</summary>
public enum ScrollMovement
{
    /// <summary>No ends: the content goes wherever it is dragged.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an end, ever more stiffly, and springs back on release.</summary>
    Elastic,

    /// <summary>The content stops hard at its ends.</summary>
    Clamped,
}
