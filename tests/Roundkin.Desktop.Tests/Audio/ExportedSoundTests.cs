/*
 * Runs the real game once with `--export-audio` through the class fixture, then measures the
 * exported WAV files with sox against limits in decibels. Each test takes a path from the fixture,
 * which asserts that the file exists, and hands sox an argument list: inputs first, then effects
 * in the order they apply. Limits compare a filtered or trimmed part with the whole sound, or one
 * sound with another, so no test fixes an absolute level. Only the balance test adds the game's
 * own volumes to the measured levels.
 */
using System.Globalization;
using Roundkin.Desktop.Tests.EndToEnd;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;
using Roundkin.Game.SceneContent;

namespace Roundkin.Desktop.Tests.Audio;

/// <summary>
/// The game's sounds as <c>roundkin --export-audio</c> writes them, measured with sox: what a
/// player hears, put in numbers. Loudness is K-weighted (the high-pass and +4 dB shelf of a
/// loudness meter); an effect counts by its loudest 200 ms, about the time over which the ear
/// adds up a short sound, and music by its whole loop. Both include the game's own volumes.
/// </summary>
public sealed class ExportedSoundTests : IClassFixture<ExportedSoundTests.Export>
{
    /// <summary>
    /// These lists feed both the theories and the balance test; a name in `Music` is also what
    /// makes `Input` treat a sound as a loop.
    /// </summary>
    private static readonly string[] Effects = [Const.SE_Tap, Const.SE_Pebbo, Const.SE_Click];
    private static readonly string[] Music = [Const.BGM1, Const.BGM2, Const.BGM3];

    private readonly Export _export;

    public ExportedSoundTests(Export export) => _export = export;

    public static TheoryData<string> AllSounds => new(Effects.Concat(Music));

    public static TheoryData<string> EffectSounds => new(Effects);

    public static TheoryData<string> MusicSounds => new(Music);

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Nothing_sounds_above_12_kHz_no_folded_harmonics_and_no_clicks(string name)
    {
        // A loop is measured played twice over, away from the file's ends, so its seam counts too.
        var (input, trim) = Input(name);
        var whole = Sox.Stats([.. input, .. trim]);
        // The filter runs before the trim, so what it does at the ends of a doubled loop is cut
        // away with them. An effect has an empty trim and is measured from end to end.
        var high = Sox.Stats([.. input, "sinc", "12k", .. trim]);

        // 60 dB down is a thousandth of the amplitude. RMS finds steady content up there; the peak
        // check below finds a single click, too short to move the RMS of a whole track.
        Assert.True(high.RmsDb <= whole.RmsDb - 60,
            $"{name}: {high.RmsDb:0.0} dB RMS above 12 kHz against {whole.RmsDb:0.0} dB in all (folded harmonics or noise there)");
        Assert.True(high.PeakDb <= whole.PeakDb - 50,
            $"{name}: peaks at {high.PeakDb:0.0} dB above 12 kHz against {whole.PeakDb:0.0} dB in all (a click)");
    }

    [Theory]
    [MemberData(nameof(EffectSounds))]
    public void An_effect_fades_in_and_dies_away_without_a_click(string name)
    {
        var file = _export.File(name);
        var whole = Sox.Stats([file]);
        var firstMillisecond = Sox.Stats([file, "trim", "0", "0.001"]);
        // Reversing first puts the end at time zero, so the trim takes the last 5 ms without
        // knowing the length.
        var lastFive = Sox.Stats([file, "reverse", "trim", "0", "0.005"]);

        Assert.True(firstMillisecond.PeakDb <= whole.PeakDb - 10, $"{name} jumps in: {firstMillisecond.PeakDb:0.0} dB in its first ms, peak {whole.PeakDb:0.0} dB");
        Assert.True(lastFive.PeakDb <= whole.PeakDb - 50, $"{name} is cut off: {lastFive.PeakDb:0.0} dB in its last 5 ms, peak {whole.PeakDb:0.0} dB");
    }

    [Fact]
    public void The_effects_match_each_other_and_sit_a_few_dB_above_the_music_in_the_game()
    {
        // Multiplying by a gain is adding its decibels, so the sum is the level as played.
        var effects = Effects.ToDictionary(n => n, n => EffectLoudness(n) + Decibels(SoundControl.FirstVoiceVolume));
        var music = Music.ToDictionary(n => n, n => MusicLoudness(n) + Decibels(AudioSection.MusicVolume));
        var figures = string.Join(", ", effects.Concat(music).Select(p => $"{p.Key} {p.Value:0.0}"));

        Assert.True(effects.Values.Max() - effects.Values.Min() <= 3, $"effects more than 3 dB apart: {figures}");
        Assert.True(music.Values.Max() - music.Values.Min() <= 1.5, $"music tracks more than 1.5 dB apart: {figures}");
        // The closest pair is checked here and the widest pair next, which together hold every
        // effect 2 to 6 dB above every track.
        Assert.True(effects.Values.Min() - music.Values.Max() >= 2, $"an effect less than 2 dB above the music: {figures}");
        Assert.True(effects.Values.Max() - music.Values.Min() <= 6, $"an effect more than 6 dB above the music: {figures}");
    }

    [Fact]
    public void The_pet_s_voice_is_round_with_little_above_4_kHz()
    {
        var file = _export.File(Const.SE_Pebbo);
        var whole = Sox.Stats([file]);
        var high = Sox.Stats([file, "sinc", "4k"]);

        // 40 dB down leaves at most a ten-thousandth of the energy above 4 kHz.
        Assert.True(high.RmsDb <= whole.RmsDb - 40, $"the pet's voice has {high.RmsDb - whole.RmsDb:0.0} dB of its energy above 4 kHz");
    }

    [Theory]
    [MemberData(nameof(MusicSounds))]
    public void Music_keeps_its_level_and_colour_from_one_quarter_to_the_next(string name)
    {
        var file = _export.File(name);
        double quarter = Sox.Seconds(file) / 4;
        var parts = Enumerable.Range(0, 4).Select(i =>
        {
            var trim = new[] { "trim", Number(i * quarter), Number(quarter) };
            // Level is K-weighted but the centroid is taken from the plain mono mix, so the
            // weighting's treble lift does not shift it.
            return (Level: Sox.Stats([file, .. trim, "remix", "-", .. KWeighting]).RmsDb, Centroid: Sox.Centroid([file, .. trim, "remix", "-"]));
        }).ToArray();
        var figures = string.Join(" | ", parts.Select(p => $"{p.Level:0.0} dB, {p.Centroid:0} Hz"));

        for (int i = 1; i < 4; i++)
        {
            Assert.True(Math.Abs(parts[i].Level - parts[i - 1].Level) <= 1.5, $"{name} steps in level into quarter {i + 1}: {figures}");
            // The logarithm of the ratio treats rise and fall alike: 1000 to 1250 Hz and 1250 to
            // 1000 Hz both give about 0.223, the limit.
            Assert.True(Math.Abs(Math.Log(parts[i].Centroid / parts[i - 1].Centroid)) <= Math.Log(1.25), $"{name} changes colour into quarter {i + 1}: {figures}");
        }
    }

    private static readonly string[] KWeighting = ["highpass", "38", "treble", "4", "1500"];

    /// <summary>
    /// The 0.2 s of silence added at the end lets a sound shorter than the window still fill one.
    /// </summary>
    private double EffectLoudness(string name) =>
        Sox.Stats([_export.File(name), "remix", "-", .. KWeighting, "pad", "0", "0.2"], window: 0.2).RmsPeakDb;

    private double MusicLoudness(string name) => Sox.Stats([_export.File(name), "remix", "-", .. KWeighting]).RmsDb;

    /// <summary>
    /// A 10 s loop played twice lasts 20 s; trimming from 5 s for 10 s gives its second half, the
    /// seam, then its first half, so each moment counts once.
    /// </summary>
    private (string[] Input, string[] Trim) Input(string name)
    {
        var file = _export.File(name);
        if (!Music.Contains(name)) return ([file], []);
        double length = Sox.Seconds(file);
        return ([file, file], ["trim", Number(length / 2), Number(length)]);
    }

    /// <summary>
    /// A gain of 1 gives 0 dB and 0.5 about -6 dB; zero would give negative infinity.
    /// </summary>
    private static double Decibels(float gain) => 20 * Math.Log10(gain);

    /// <summary>
    /// Sox needs a decimal point whatever the machine's culture, and this format never writes an
    /// exponent.
    /// </summary>
    private static string Number(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>The sounds, exported once for the whole class by the real game.</summary>
    public sealed class Export : IDisposable
    {
        private readonly TempFolder _temp = new();

        /// <summary>
        /// Throwing here fails every test of the class with the game's own output, instead of a
        /// missing file in each.
        /// </summary>
        public Export()
        {
            var (code, output, error) = RealGame.Run(false, null, "--export-audio", _temp.Path);
            if (code != 0) throw new InvalidOperationException($"--export-audio failed ({code}): {output} {error}");
        }

        public string File(string name)
        {
            var path = _temp.File(name + ".wav");
            Assert.True(System.IO.File.Exists(path), $"{name}.wav was not exported");
            return path;
        }

        public void Dispose() => _temp.Dispose();
    }
}
