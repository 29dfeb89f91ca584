namespace Roundkin.Engine.Ads;

/// <summary>
/// The game's full-window player for a video. It calls <c>clipFinished</c> once when the clip
/// has played to its end and <c>closed</c> once when the viewer closes it. Main thread only.
/// </summary>
public interface IRewardedVideoSurface
{
    void Open(double clipSeconds, Action clipFinished, Action closed);
}
