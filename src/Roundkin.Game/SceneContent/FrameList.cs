using Roundkin.Engine.Rendering;
using Roundkin.Game.Ui;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// Frame lists for <see cref="SpriteAnimation"/> that show every frame for its time. The
/// animation waits before each frame and starts a loop again at once, so the last frame of a
/// looping list is replaced in the step that sets it, and a list that ends by destroying its
/// object loses its last frame the same way; each list here ends on a frame that may be lost.
/// </summary>
internal static class FrameList
{
    /// <summary>A loop of <paramref name="frames"/>, each shown <paramref name="seconds"/>, the first at once.</summary>
    public static void Loop(SpriteAnimation animation, Sprite?[] frames, float seconds)
    {
        // The first frame again at the end stands in for the loop's restart, which sets it at once.
        animation.clip = [.. frames, frames[0]];
        animation.intervals = [0f, .. Enumerable.Repeat(seconds, frames.Length)];
        animation.isLoop = true;
    }

    /// <summary>Played once: frame i after <paramref name="waits"/>[i], the last one held for <paramref name="lastFor"/> before the end.</summary>
    public static void Once(SpriteAnimation animation, Sprite?[] frames, float[] waits, float lastFor)
    {
        // The last frame again, after its own time, is the one the end replaces.
        animation.clip = [.. frames, frames[^1]];
        animation.intervals = [.. waits, lastFor];
        animation.isLoop = false;
    }
}
