// Stand-in until the owner's version lands.
using Roundkin.Engine;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Scene;

/// <summary>What a section builder is handed: the runtime, the sprites and the scene's roots.</summary>
public sealed class SceneBuildContext
{
    public required Runtime Runtime { get; init; }
    public required SpriteLibrary Sprites { get; init; }
    public required Camera MainCamera { get; init; }
    public required SceneObject World { get; init; }
    public required Canvas WorldCanvas { get; init; }
    public required Canvas Hud { get; init; }
    public bool Debug { get; init; }
}
