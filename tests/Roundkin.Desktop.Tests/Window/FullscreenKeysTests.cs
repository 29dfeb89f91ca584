/*
 * Plays written sequences of key presses and releases into a FullscreenKeys and checks when it
 * asks for the full screen toggle. Play turns each string into KeyDown and KeyUp calls, and the
 * tests read TakeRequest once the whole string has been played.
 */
using Microsoft.Xna.Framework.Input;
using Roundkin.Desktop.Window;

namespace Roundkin.Desktop.Tests.Window;

public sealed class FullscreenKeysTests
{
    // Each step: '+' key down, '-' key up; then whether the toggle was asked for after it.
    [Theory]
    [InlineData("+F11", true)]
    [InlineData("+LeftAlt +Enter", true)]
    [InlineData("+RightAlt +Enter", true)]
    [InlineData("+Enter", false)]
    [InlineData("+Enter +LeftAlt", false)]
    [InlineData("+LeftAlt -LeftAlt +Enter", false)]
    [InlineData("+F10", false)]
    public void The_toggle_is_F11_or_Alt_Enter(string steps, bool expected)
    {
        var keys = new FullscreenKeys();
        Play(keys, steps);
        Assert.Equal(expected, keys.TakeRequest());
    }

    [Fact]
    public void A_held_key_repeating_toggles_once_and_each_press_once()
    {
        var keys = new FullscreenKeys();
        // Downs with no up between them stand for a held key repeating: they add up to one
        // request, which the first TakeRequest uses up.
        Play(keys, "+F11 +F11 +F11");
        Assert.True(keys.TakeRequest());
        Assert.False(keys.TakeRequest());
        Play(keys, "-F11 +F11");
        Assert.True(keys.TakeRequest());
    }

    /// <summary>
    /// Steps are parted by exactly one space, since an empty step would throw at the slice.
    /// </summary>
    private static void Play(FullscreenKeys keys, string steps)
    {
        foreach (var step in steps.Split(' '))
        {
            var key = Enum.Parse<Keys>(step[1..]);
            if (step[0] == '+') keys.KeyDown(key);
            else keys.KeyUp(key);
        }
    }
}
