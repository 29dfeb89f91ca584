using Roundkin.Engine;
using Roundkin.Engine.Ads;
using Roundkin.Engine.Platform;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;

namespace Roundkin.Game.SceneContent;

/// <summary>What every section of the scene builds on: the runtime, the art, the camera and the roots.</summary>
public sealed class SceneBuildContext
{
    public required Runtime Runtime { get; init; }
    public required SpriteLibrary Sprites { get; init; }
    public required Camera MainCamera { get; init; }

    /// <summary>Parent of the garden's world objects (pages at x 0, 9 and 18).</summary>
    public required SceneObject World { get; init; }

    /// <summary>A canvas in world units, seen through the main camera, for tappable things in the garden.</summary>
    public required Canvas WorldCanvas { get; init; }

    /// <summary>The screen overlay in design pixels (540 × 960, origin bottom-left).</summary>
    public required Canvas Hud { get; init; }

    /// <summary>
    /// The main screen's own layer, the first child of the overlay: the status bar, the buttons and
    /// the screen's dialogs. Whatever a section puts straight on <see cref="Hud"/> is drawn over it.
    /// </summary>
    public required SceneObject ScreenLayer { get; init; }

    /// <summary>The registry, made before everything else; each section sets in it the references it made.</summary>
    public required GameMgr Registry { get; init; }

    public bool Debug { get; init; }

    /// <summary>The publisher's settings file (ad identifiers, the share page).</summary>
    public string SettingsPath { get; init; } = SettingsFile.DefaultPath;

    /// <summary>Where the ad service works; its own thread pool when null.</summary>
    public IAdWorker? AdWorker { get; init; }
}
