using System.Buffers.Binary;
using System.Text;
using Roundkin.Desktop.Tests.EndToEnd;

namespace Roundkin.Desktop.Tests.Audio;

/// <summary>The real game, its mixed output written to a file by OpenAL Soft's wave driver.</summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_window_run_plays_the_music()
    {
        var wav = _temp.File("out.wav");
        var conf = _temp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
        var environment = new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null };

        var (code, _, error) = RealGame.Run(true, environment, "--seconds", "4", "--window", "270x480", "--data-dir", _temp.File("data"));

        Assert.True(code == 0, error);
        Assert.DoesNotContain("no sound device", error);
        var (rate, channels, samples) = ReadWave(File.ReadAllBytes(wav));
        // The music has faded in by the last second and a half.
        int tail = Math.Min(samples.Length, (int)(1.5 * rate * channels));
        double sum = 0;
        for (int i = samples.Length - tail; i < samples.Length; i++) sum += samples[i] * (double)samples[i];
        double rms = Math.Sqrt(sum / Math.Max(1, tail));
        Assert.True(rms > 0.01, $"the game's output is nearly silent: RMS {rms:0.0000} over {samples.Length / channels / (double)rate:0.0} s");
    }

    /// <summary>The writer streams its file, so the sizes in its header may never be filled in: read to the end.</summary>
    private static (int Rate, int Channels, float[] Samples) ReadWave(byte[] bytes)
    {
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        int at = 12, rate = 0, channels = 0, bits = 0;
        while (at + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 22));
            }
            else if (id == "data")
            {
                var data = bytes.AsSpan(at + 8);
                int width = bits / 8;
                var samples = new float[data.Length / width];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = bits == 32
                        ? BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..])
                        : BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
                }

                return (rate, channels, samples);
            }

            at += 8 + size;
        }

        throw new InvalidDataException("No data chunk in the wave file.");
    }
}
