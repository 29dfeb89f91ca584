/*
 * Writes a short clip to memory and checks the WAV header fields at their fixed offsets, then the
 * samples.
 */
using System.Buffers.Binary;
using Roundkin.Engine.Audio;

namespace Roundkin.Engine.Tests.Audio;

public class WavWriterTests
{
    [Fact]
    public void WritesA16BitPcmFileOfTheClip()
    {
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 0.5f, 2f, float.NaN }, 2, 44100);
        using var stream = new MemoryStream();

        WavWriter.Write(clip, stream);
        var bytes = stream.ToArray().AsSpan();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes[..4]));
        // A 44-byte header plus six samples of two bytes.
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));
        var pcm = new short[6];
        for (int i = 0; i < 6; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + 2 * i)..]);
        // Samples scale by 32767: 0.5 gives 16383.5, rounded to 16384. 2 is clamped to full scale
        // and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, pcm);
    }
}
