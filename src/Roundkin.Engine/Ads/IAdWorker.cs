namespace Roundkin.Engine.Ads;

/// <summary>Where the ad service does its work: off the frame loop, after a delay.</summary>
public interface IAdWorker
{
    void Run(TimeSpan delay, Action work);
}
