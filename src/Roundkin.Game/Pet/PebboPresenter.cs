// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>The pet's presenter.</summary>
public class PebboPresenter : Component
{
}
