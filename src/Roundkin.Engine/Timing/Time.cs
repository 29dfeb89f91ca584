namespace Roundkin.Engine.Timing;

/// <summary>Static access to the running loop's clocks.</summary>
public static class Time
{
    /// <summary>Game time at the start of the current frame, in seconds.</summary>
    public static float time => Runtime.Current.Clock.Time;

    /// <summary>Duration of the last frame, in seconds.</summary>
    public static float deltaTime => Runtime.Current.Clock.DeltaTime;

    /// <summary>Real time since the application started, neither paused nor scaled.</summary>
    public static float realtimeSinceStartup => Runtime.Current.Clock.RealtimeSinceStartup;

    public static long frameCount => Runtime.Current.Clock.FrameCount;
}
