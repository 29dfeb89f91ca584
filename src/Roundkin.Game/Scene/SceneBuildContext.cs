// Stand-in until the owner's version lands.
using Roundkin.Engine;

namespace Roundkin.Game.Scene;

public sealed class SceneBuildContext
{
    public required Runtime Runtime { get; init; }
    public bool Debug { get; init; }
}
