namespace Roundkin.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each play starts again from the start value.</summary>
    Restart,

    /// <summary>Plays go back and forth between the start and end values.</summary>
    PingPong,
}
