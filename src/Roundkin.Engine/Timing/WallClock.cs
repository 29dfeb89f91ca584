namespace Roundkin.Engine.Timing;

/// <summary>The device's local wall clock, read through the runtime's injected TimeProvider.</summary>
public static class WallClock
{
    public static DateTime Now => Runtime.Current.WallTime.GetLocalNow().DateTime;
}
