// Stand-in until the owner's version lands.
namespace Roundkin.Engine.Platform;

public interface IMailLauncher
{
    bool Compose(string subject, string body);
}
