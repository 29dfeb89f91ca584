using Roundkin.Game.Ads;
using Roundkin.Game.Items;

namespace Roundkin.Game.SceneContent;

/// <summary>What the items section hands the others: the cucumber and shrimp stocks and the rewarded-video manager.</summary>
public sealed record ItemsSectionResult(FoodManager Food, EbiManager Ebi, RewardedAdMgr Ads);
