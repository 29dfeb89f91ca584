// Stand-in until the owner's version lands.
using Roundkin.Engine.Scenes;

namespace Roundkin.Game.Items;

/// <summary>The shrimp stock.</summary>
public class EbiManager : Component
{
}
