namespace Roundkin.Engine.Tests.Localization;

/// <summary>Collects what a component logs.</summary>
internal sealed class LogSpy
{
    public List<string> Messages { get; } = [];

    public void Add(string message) => Messages.Add(message);
}
