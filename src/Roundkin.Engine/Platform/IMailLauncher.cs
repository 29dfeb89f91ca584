namespace Roundkin.Engine.Platform;

/// <summary>Opens the player's mail program with a new message filled in.</summary>
public interface IMailLauncher
{
    /// <summary>True when a mail program was asked to open the message.</summary>
    bool Compose(string subject, string body);
}
