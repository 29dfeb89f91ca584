// Stand-in until the owner's version lands.
using Roundkin.Engine.Mathematics;

namespace Roundkin.Game.Game;

/// <summary>Chance decisions.</summary>
public static class Probability
{
    public static bool DetectFromPercent(int percent) => Rng.Range(0, 100) < percent;
}
