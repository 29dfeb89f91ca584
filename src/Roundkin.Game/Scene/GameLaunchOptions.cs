// Stand-in until the owner's version lands.
namespace Roundkin.Game.Scene;

public record class GameLaunchOptions
{
    public bool Debug { get; init; }
}
