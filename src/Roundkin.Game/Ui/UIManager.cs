// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Ui;

/// <summary>The main screen controller.</summary>
public class UIManager : Component
{
}
