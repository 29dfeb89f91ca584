namespace Roundkin.Game.Audio;

/// <summary>One voice of a sound effect: its fixed volume and how long it still counts as playing.</summary>
public sealed class SEInfo
{
    public int index;
    public float curTime;
    public float volume;

    public SEInfo(int index, float volume)
    {
        this.index = index;
        this.volume = volume;
    }
}
