using Roundkin.Engine.Audio;

namespace Roundkin.Game.Audio;

/// <summary>
/// The voices of one sound effect. Voice i plays at initVolume × attenuate^i, with attenuate
/// chosen so that all voices together add up to 1: a burst of the same sound gets quieter
/// with each overlapping copy but never louder than full volume.
/// </summary>
public sealed class AudioClipInfo
{
    private const float StartRate = 0.9f;
    private const int MaxSteps = 100;

    public SortedDictionary<int, SEInfo> stockList;
    public List<SEInfo> playingList;
    public int maxSENum = 10;
    public float initVolume = 1f;
    public float attenuate;
    public string resourceName;
    public string name;
    public AudioClip? clip;

    public AudioClipInfo(string resourceName, string name, int maxSENum, float initVolume)
    {
        stockList = new SortedDictionary<int, SEInfo>();
        playingList = new List<SEInfo>();
        this.resourceName = resourceName;
        this.name = name;
        this.maxSENum = maxSENum;
        this.initVolume = initVolume;
        attenuate = calcAttenuateRate();
        for (int i = 0; i < maxSENum; i++)
            stockList.Add(i, new SEInfo(i, MathF.Pow(attenuate, i) * initVolume));
    }

    /// <summary>The root p of v × (1 + p + … + pⁿ⁻¹) = 1.</summary>
    public float calcAttenuateRate()
    {
        float n = maxSENum;
        float v = initVolume;
        return NewtonMethod.run(
            p => (1f - MathF.Pow(p, n)) / (1f - p) - 1f / v,
            p => (1f - MathF.Pow(p, n)) / ((1f - p) * (1f - p)) - n * MathF.Pow(p, n - 1f) / (1f - p),
            StartRate,
            MaxSteps);
    }
}
