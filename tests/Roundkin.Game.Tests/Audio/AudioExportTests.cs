/*
 * Checks the exported sound files and the music clips as data, without playing them. One test
 * writes the files to a temporary folder and reads the raw bytes back; the others load clips from
 * the program's asset root and compare or measure their samples.
 */
using Roundkin.Game.Audio;

namespace Roundkin.Game.Tests.Audio;

public class AudioExportTests
{
    [Fact]
    public void WritesEveryEffectAndTrackAsAudibleWav()
    {
        // A fresh name per run keeps leftovers from other runs out of the file count.
        var dir = Path.Combine(Path.GetTempPath(), "roundkin-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(6, AudioExport.WriteAll(dir));

            var files = Directory.GetFiles(dir, "*.wav").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
            Assert.Equal(new[] { "Click14", "kaeru3", "Moiusesqueal1", "papa1", "pebbotune", "takuteku" }.Order(), files);
            foreach (var file in Directory.GetFiles(dir, "*.wav"))
            {
                var bytes = File.ReadAllBytes(file);
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
                short peak = 0;
                // Samples are read as 16-bit values from byte 44, after the plain WAV header. The
                // bound i + 1 keeps the two-byte read inside the array.
                for (int i = 44; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs(BitConverter.ToInt16(bytes, i)));
                // The peak must exceed 32767 / 4 = 8191, so a silent or nearly silent file fails.
                Assert.True(peak > short.MaxValue / 4, $"{file} peaks at {peak}");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("pebbotune")]
    [InlineData("takuteku")]
    [InlineData("kaeru3")]
    public void Music_made_straight_as_pcm_for_the_sound_device_is_the_exported_sound(string name)
    {
        var library = AudioResources.Library(AudioResources.ProgramAssetRoot);
        var played = library.LoadClip(AudioResources.BgmFolder + "/" + name).ReadPcm16();
        var exported = library.LoadClip(AudioResources.BgmFolder + "/" + name).Samples;

        // ReadPcm16 and converting the float samples must agree value for value, or the game would
        // sound different from its export.
        Assert.Equal(Roundkin.Engine.Audio.Pcm16.From(exported), played);
    }

    [Theory]
    [InlineData("pebbotune")]
    [InlineData("takuteku")]
    [InlineData("kaeru3")]
    public void MusicIsLongEnoughAndLoopsWithoutAClick(string name)
    {
        var clip = AudioResources.Library(AudioResources.ProgramAssetRoot).LoadClip(AudioResources.BgmFolder + "/" + name);
        var samples = clip.Samples;
        int frames = clip.FrameCount;

        Assert.True(clip.Length >= 30f, $"{name} is {clip.Length} s");
        for (int ch = 0; ch < 2; ch++)
        {
            var steps = new float[frames - 1];
            // Samples are interleaved stereo, so channel ch of frame i sits at 2 * i + ch, and
            // neighbours in one channel are two apart.
            for (int i = 1; i < frames; i++) steps[i - 1] = Math.Abs(samples[2 * i + ch] - samples[2 * (i - 1) + ch]);
            Array.Sort(steps);
            float seam = Math.Abs(samples[ch] - samples[2 * (frames - 1) + ch]);
            // The jump from last frame to first may be at most twice the median step between
            // neighbouring frames. The median is used so that a few steep steps cannot loosen the
            // limit.
            Assert.True(seam <= steps[steps.Length / 2] * 2, $"{name} channel {ch} jumps {seam} at the loop point");
        }
    }
}
