using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Roundkin.Desktop.Tests.EndToEnd;
using Roundkin.Engine.Persistence;

namespace Roundkin.Desktop.Tests.Audio;

/// <summary>The real game, its mixed output written to a file by OpenAL Soft's wave driver.</summary>
[Collection(QuietMachine.Name)]
public sealed class GameSoundTests(GameSoundCaptures captures) : IDisposable, IClassFixture<GameSoundCaptures>
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_window_run_plays_the_music()
    {
        var (code, error, wav) = captures.Music;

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

    [Fact]
    public void The_sound_fades_out_when_the_game_ends_rather_than_being_cut_mid_wave()
    {
        // The music plays at its full level by the end of the run; closing the device under it
        // would end the output on a sample far from zero, which a speaker plays as a click.
        var (code, error, wav) = captures.Ending;
        Assert.True(code == 0, error);
        Assert.DoesNotContain("no sound device", error);

        var (rate, channels, samples) = ReadWave(File.ReadAllBytes(wav));
        int last = rate * channels / 100;
        Assert.True(samples.Length > 40 * last, $"the capture is {samples.Length / channels / (double)rate:0.00} s long");
        var end = samples[^last..].Max(MathF.Abs);
        double sum = 0;
        var before = samples[^(40 * last)..^(20 * last)];
        foreach (var v in before) sum += v * (double)v;
        var rms = Math.Sqrt(sum / before.Length);
        Assert.True(rms > 0.01, $"the music was not playing before the end: RMS {rms:0.0000}");
        Assert.True(end < 0.003, $"the last 10 ms of the output reach {end:0.0000} (the music before them: RMS {rms:0.0000})");
    }

    [Fact]
    public void The_end_waits_for_a_fade_only_when_something_is_heard()
    {
        const string Fading = "the sound fades out before the device closes";
        // One frame: the music's sound is still being made, nothing plays yet.
        var (code, error, _) = captures.FirstFrame;
        Assert.DoesNotContain("no sound device", error);
        Assert.True(code == 0, error);
        Assert.DoesNotContain(Fading, error);

        // Three seconds: the music plays when the run ends.
        (code, error, _) = captures.Playing;
        Assert.DoesNotContain("no sound device", error);
        Assert.True(code == 0, error);
        Assert.Contains(Fading, error);
    }

    [Fact]
    public void Switching_the_sound_off_fades_it_out_rather_than_cutting_it_mid_wave()
    {
        // The music plays at its full level when the menu's switch turns the sound off, and again a
        // moment later when it is turned back on.
        var (code, error, wav) = captures.Switched;
        Assert.True(code == 0, error);
        Assert.DoesNotContain("no sound device", error);

        var (rate, channels, samples) = ReadWave(File.ReadAllBytes(wav));
        int ms = rate * channels / 1000;
        // The silence the switch makes: the first half second after the music was heard in which nothing reaches 0.003.
        int heard = Array.FindIndex(samples, v => MathF.Abs(v) > 0.05f);
        Assert.True(heard >= 0, "the music was never heard");
        int quiet = -1;
        for (int i = heard, run = 0; i < samples.Length && quiet < 0; i++)
        {
            run = MathF.Abs(samples[i]) < 0.003f ? run + 1 : 0;
            if (run >= 500 * ms) quiet = i - run + 1;
        }
        Assert.True(quiet - heard > 300 * ms, $"the output never fell silent after the music began ({samples.Length / (double)(1000 * ms):0.00} s)");

        var music = samples[(quiet - 400 * ms)..(quiet - 150 * ms)].Max(MathF.Abs);
        Assert.True(music > 0.05f, $"the music was not playing before the switch: peak {music:0.0000}");
        // How long the output takes from half the music's peak to silence: a cut takes a wave or so,
        // the fade a few of the mixer's updates.
        int lastLoud = Array.FindLastIndex(samples, quiet - 1, quiet - heard, v => MathF.Abs(v) >= music / 2f);
        var fall = (quiet - lastLoud) / (double)ms;
        Assert.InRange(fall, 15.0, 150.0);
        var end = samples[(quiet - 5 * ms)..quiet].Max(MathF.Abs);
        // And the step into silence is from well down, not from the music's level (a cut's is about
        // two thirds of the peak; the fade's, with frames late on a busy machine, up to a third).
        Assert.True(end < music * 0.4f, $"the last 5 ms before the silence reach {end:0.0000} against the music's {music:0.0000}");
    }

    [Fact]
    public void In_the_game_s_own_output_the_effects_stand_out_from_the_music_and_nothing_sounds_above_12_kHz()
    {
        // The music is asked for at the first frame; the pet's voice and a click follow at these game times.
        double[] presses = [2.5, 4.5];
        var (code, error, wav) = captures.Effects;
        Assert.True(code == 0, error);
        Assert.DoesNotContain("no sound device", error);

        var (levels, hop) = ShortTermLoudness(wav);
        int start = Array.FindIndex(levels, l => l > -60);
        Assert.True(start >= 0, "the capture is silent");
        // The capture is heard from the music's start, which comes once its sound is made: the game
        // says how much game time after the first frame that was.
        var late = Regex.Match(error, @"starts playing ([0-9.]+) s of game time after");
        Assert.True(late.Success, $"the game did not say when the music started:\n{error}");
        var musicStart = double.Parse(late.Groups[1].Value, CultureInfo.InvariantCulture);
        foreach (var press in presses)
        {
            int at = start + (int)((press - musicStart) / hop);
            // Game time and the capture's start differ by the first frames, and game time falls behind
            // on a busy machine: look on both sides of the press, well after it, and at the music a
            // second before. The music alone rises at most about 5 dB over its median in such a
            // stretch; an effect, 6 to 9 dB (the menu's click the least, 6.0 to 6.4 dB).
            double effect = levels[Math.Max(0, at - (int)(0.6 / hop))..Math.Min(levels.Length, at + (int)(2.0 / hop))].Max();
            var before = levels[Math.Max(start, at - (int)(1.8 / hop))..Math.Max(start + 1, at - (int)(0.7 / hop))].Order().ToArray();
            double music = before[before.Length / 2];
            Assert.True(effect - music >= 5.5, $"the effect at {press} s reaches {effect:0.0} dB over music at {music:0.0} dB (K-weighted, 200 ms)");
        }

        var whole = Sox.Stats(["--ignore-length", wav]);
        var high = Sox.Stats(["--ignore-length", wav, "sinc", "12k"]);
        Assert.True(high.RmsDb <= whole.RmsDb - 50, $"{high.RmsDb:0.0} dB above 12 kHz against {whole.RmsDb:0.0} dB in all");
    }

    /// <summary>K-weighted level of every 200 ms of the capture, in dB, a step of 10 ms apart.</summary>
    private (double[] Levels, double Hop) ShortTermLoudness(string wav)
    {
        var (rate, _, _) = ReadWave(File.ReadAllBytes(wav));
        var weighted = _temp.File("weighted.wav");
        Sox.Convert(["--ignore-length", wav], weighted, ["remix", "-", "highpass", "38", "treble", "4", "1500"]);
        var (_, _, mono) = ReadWave(File.ReadAllBytes(weighted));
        int hop = rate / 100, window = rate / 5;
        var levels = new double[Math.Max(0, (mono.Length - window) / hop)];
        for (int w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            for (int i = w * hop; i < w * hop + window; i++) sum += mono[i] * (double)mono[i];
            levels[w] = 10 * Math.Log10(sum / window + 1e-20);
        }

        return (levels, 0.01);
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

/// <summary>
/// The runs of the real game whose output the sound tests read, made once, three games at a
/// time: side by side a plain window run of 4 seconds, one of 8 seconds whose script gives a
/// shrimp and opens the menu, and one of 7 that switches the sound off and on; once the switch's
/// run is over, one of 4 seconds that just ends and two first launches with the debug lines, of
/// one frame and of 3 seconds. Three games at once leave the machine quiet; the many of the
/// parallel tests would not.
/// </summary>
public sealed class GameSoundCaptures : IDisposable
{
    private readonly TempFolder _temp = new();

    public GameSoundCaptures()
    {
        var music = Task.Run(() => Capture("music", ["--seconds", "4"], script: null));
        var effects = Task.Run(() => Capture("effects", ["--seconds", "8", "--debug"], script: "2.5 click EbiButton\n4.5 click MenuButton\n"));
        Switched = Capture("switched", ["--seconds", "7"], script: "2.6 click MenuButton\n3.6 click SoundButton\n5.0 click SoundButton\n");
        // Only now, so that no game starts (their busiest moments) while the effects' run plays the
        // stretch its test reads, up to two seconds after its last click.
        var ending = Task.Run(() => Capture("ending", ["--seconds", "4"], script: ""));
        var firstFrame = Task.Run(() => Capture("first-frame", ["--frames", "1", "--debug"], script: null));
        var playing = Task.Run(() => Capture("playing", ["--seconds", "3", "--debug"], script: null));
        Music = music.GetAwaiter().GetResult();
        Effects = effects.GetAwaiter().GetResult();
        Ending = ending.GetAwaiter().GetResult();
        FirstFrame = firstFrame.GetAwaiter().GetResult();
        Playing = playing.GetAwaiter().GetResult();
    }

    /// <summary>The plain run: a first launch, tips and all.</summary>
    public (int Code, string Error, string Wav) Music { get; }

    /// <summary>A run on a store where the tips are read, with an empty script: nothing but the music, to its end.</summary>
    public (int Code, string Error, string Wav) Ending { get; }

    /// <summary>The scripted run, on a store where the tips are read.</summary>
    public (int Code, string Error, string Wav) Effects { get; }

    /// <summary>A run that switches the sound off in the menu while the music plays, and on again.</summary>
    public (int Code, string Error, string Wav) Switched { get; }

    /// <summary>A first launch of one frame, with the debug lines: the music is still being made.</summary>
    public (int Code, string Error, string Wav) FirstFrame { get; }

    /// <summary>A first launch of three seconds, with the debug lines: the music plays when it ends.</summary>
    public (int Code, string Error, string Wav) Playing { get; }

    private (int Code, string Error, string Wav) Capture(string name, string[] run, string? script)
    {
        var wav = _temp.File(name + ".wav");
        var conf = _temp.File(name + ".conf");
        var data = _temp.File(name + "-data");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n[wave]\nfile = {wav}\n");
        var environment = new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null };
        string[] args = [.. run, "--window", "270x480", "--data-dir", data];
        if (script != null)
        {
            Directory.CreateDirectory(data);
            using (var store = SqlitePreferenceStore.Open(data, message => throw new InvalidOperationException(message)))
            {
                Seeds.TipsRead(store);
            }
            var file = _temp.File(name + "-script.txt");
            File.WriteAllText(file, script);
            args = [.. args, "--script", file];
        }
        var (code, _, error) = RealGame.Run(true, environment, args);
        return (code, error, wav);
    }

    public void Dispose() => _temp.Dispose();
}
