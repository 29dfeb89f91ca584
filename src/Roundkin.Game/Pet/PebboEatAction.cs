// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Pet;

/// <summary>The pet's eating behaviour.</summary>
public sealed class PebboEatAction : Component
{
    public void Eat()
    {
    }

    public void EatSP()
    {
    }

    public void StopEating()
    {
    }
}
