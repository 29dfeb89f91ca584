// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Items;

/// <summary>The food stock.</summary>
public sealed class FoodManager : Component
{
    public int GetFoodCount() => 0;
}
