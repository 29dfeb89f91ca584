namespace Roundkin.Desktop.Tests.Scheduling;

/// <summary>
/// Marks a test class whose tests take many seconds (real windows, real sound, long scripts), so
/// that <see cref="LongestFirst"/> starts it before the short ones. Only the order changes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsLongAttribute(int seconds) : Attribute
{
    /// <summary>Roughly how long the class's tests take on an idle machine; the longest start first.</summary>
    public int Seconds { get; } = seconds;
}
