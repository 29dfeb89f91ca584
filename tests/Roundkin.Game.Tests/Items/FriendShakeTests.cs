/*
 * Runs the whole game with scripted clicks to check that overlapping shakes do not carry a friend
 * away from its place. A short first run lets the scene start, then the friend is switched on by
 * hand and its home noted before the script begins tapping.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Roundkin.Engine.Hosting;
using Roundkin.Game.Tests.Robustness;
using Roundkin.Game.Tests.Screen;
using Roundkin.Game.Tests.Support;

namespace Roundkin.Game.Tests.Items;

public sealed class FriendShakeTests
{
    [Theory]
    [InlineData("Friend1_snail")]
    [InlineData("Friend2_shell")]
    public void Quick_taps_on_a_visiting_friend_shake_it_about_its_home_and_leave_it_there(string name)
    {
        var game = new Launch(ScreenWorld.TipsRead(), TestClock.At());
        game.RunSeconds(0.2);
        var mgr = game.Runtime.Scene.FindFirst<Roundkin.Game.Items.FriendObjectMgr>()!;
        var friend = mgr.listFriend1.Concat(mgr.listFriend2).Single(f => f.Name == name);
        friend.SetActive(true);
        var home = friend.Transform.LocalPosition;
        // Names starting with Friend2 need two page turns, at 1 and 2 s, both done before tapping
        // starts at 3 s.
        var page = name.StartsWith("Friend2", StringComparison.Ordinal) ? "1 click PageRightButton\n2 click PageRightButton\n" : "";
        var script = new StringBuilder(page);
        // A tap every two frames, as fast as taps come, for a second and a half.
        for (var t = 3.0; t < 4.5; t += 2.0 / 60) script.Append(CultureInfo.InvariantCulture, $"{t:0.###} click {name}\n");
        game.Host.Script = ScriptPlayer.Parse(script.ToString());

        // The lower bound on this distance proves that the friend moved at all.
        var farthest = 0f;
        // Six seconds at 60 frames each outlast the final tap, just before 4.5 s, so the last
        // shake can end.
        for (var i = 0; i < 6 * 60; i++)
        {
            game.Frame();
            farthest = Math.Max(farthest, Vector3.Distance(home, friend.Transform.LocalPosition));
        }

        // Exact equality: a shake that took a shaken position for home would leave an offset.
        Assert.Equal(home, friend.Transform.LocalPosition);
        // A shake of magnitude 0.1 moves it at most 0.1 on each axis from home.
        Assert.InRange(farthest, 0.001f, 0.1f * MathF.Sqrt(2f) + 1e-4f);
        game.AssertNoExceptions();
    }
}
