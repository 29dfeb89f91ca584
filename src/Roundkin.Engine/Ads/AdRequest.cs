namespace Roundkin.Engine.Ads;

/// <summary>A request for one video: no keywords, no extras.</summary>
public sealed class AdRequest
{
}
