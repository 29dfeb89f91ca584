namespace Roundkin.Engine.Platform;

/// <summary>No mail program: every request is declined, so callers can say so to the player.</summary>
public sealed class NullMailLauncher : IMailLauncher
{
    public bool Compose(string subject, string body) => false;
}
