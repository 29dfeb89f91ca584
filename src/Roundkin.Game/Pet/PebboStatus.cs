// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>The pet's status.</summary>
public class PebboStatus : Component
{
}
