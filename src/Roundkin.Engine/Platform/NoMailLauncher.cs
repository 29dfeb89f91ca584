// Stand-in until the owner's version lands.
namespace Roundkin.Engine.Platform;

/// <summary>Opens no mail program, for headless runs.</summary>
public sealed class NoMailLauncher : IMailLauncher
{
    public bool Compose(string subject, string body) => false;
}
