/*
 * Lists the steps of a rewarded video, which can load again after closing or failing.
 */
namespace Roundkin.Engine.Ads;

public enum RewardedAdState
{
    Created,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    FailedToShow,
    Closed,
}
