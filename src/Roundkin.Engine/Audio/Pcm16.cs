namespace Roundkin.Engine.Audio;

/// <summary>Float samples in [-1, 1] to the 16-bit little-endian PCM that sound devices take.</summary>
public static class Pcm16
{
    /// <summary>One sample: clamped, scaled and rounded; NaN is silence.</summary>
    public static short From(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    public static byte[] From(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) Write(bytes, i, From(samples[i]));
        return bytes;
    }

    /// <summary>Writes sample number <paramref name="index"/> into <paramref name="bytes"/>.</summary>
    public static void Write(byte[] bytes, int index, short value)
    {
        bytes[2 * index] = (byte)value;
        bytes[2 * index + 1] = (byte)(value >> 8);
    }
}
