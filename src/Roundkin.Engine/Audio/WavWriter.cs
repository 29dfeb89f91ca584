/*
 * Turns a clip's float samples into a 44-byte WAV header followed by little-endian 16-bit data.
 * The path overload opens the file through SafeFile and hands its stream to the stream overload,
 * which does the encoding. It writes strictly forward, so the stream need not seek, and leaves it
 * open for the caller.
 */
using System.Buffers.Binary;

namespace Roundkin.Engine.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, the form every player and sox read.</summary>
public static class WavWriter
{
    private const int BytesPerSample = 2;

    public static void Write(AudioClip clip, string path)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Through a new temporary file: a link at the name is replaced, never written through.
        Persistence.SafeFile.Write(path, stream => Write(clip, stream));
    }

    public static void Write(AudioClip clip, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(stream);
        var samples = clip.Samples;
        int dataBytes = samples.Length * BytesPerSample;
        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.SampleRate * clip.Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * BytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        stream.Write(header);

        var buffer = new byte[8192];
        int used = 0;
        foreach (float s in samples)
        {
            // Math.Clamp lets NaN through, so it is turned into silence first.
            float clamped = float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f);
            // Scaling by 32767 keeps both ends in range: 1 becomes 32767 and -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(used), (short)Math.Round(clamped * short.MaxValue));
            used += BytesPerSample;
            // The buffer length is a multiple of BytesPerSample, so used meets it exactly.
            if (used == buffer.Length)
            {
                stream.Write(buffer, 0, used);
                used = 0;
            }
        }

        stream.Write(buffer, 0, used);
    }
}
