// Stand-in until the owner's version lands.
using R3;

namespace Roundkin.Game.Game;

/// <summary>One delayed call on the frame loop.</summary>
public static class DelayUtils
{
    public static void CallAfterSeconds(float seconds, Action act) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds)).Subscribe(_ => act());
}
