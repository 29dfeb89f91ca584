/*
 * Checks how instrument and song JSON is read: which defaults fill the members left out, and how
 * input that cannot be read is refused. Songs are parsed against Kit, since tracks name their
 * instruments and an unknown name is an error. Each refusal must be a SynthFormatException whose
 * message starts with the source name and says what is wrong, because that text is all an author
 * has to find the mistake.
 */
using Roundkin.Engine.Audio.Synthesis;

namespace Roundkin.Engine.Tests.Audio;

public class SynthFormatTests
{
    private const string Instruments = """
        // Comments and trailing commas are allowed, as in the game's own files.
        {
          "bell": { "wave": "sine", "sustain": 0, "decay": 0.3, "overtone": { "ratio": 3 }, },
          "hat": { "wave": "noise", "highpass": 6000, "note": "F#6" },
        }
        """;

    /// <summary>
    /// Parses again on each access, so the two reads below come from separate dictionaries.
    /// </summary>
    private static IReadOnlyDictionary<string, Instrument> Kit => SynthFormat.ParseInstruments(Instruments, "kit.json");

    [Fact]
    public void Members_left_out_keep_their_defaults()
    {
        var bell = Kit["bell"];
        var hat = Kit["hat"];
        // The empty echo object still turns the echo on with its defaults, and the notes array is
        // read as one continuous line.
        var song = SynthFormat.ParseSong("""
            { "tempo": 90, "bars": 2, "echo": {}, "level": { "peak": -3 },
              "tracks": [ { "instrument": "bell", "notes": ["C5 E5", "G5 C6"] }, { "kit": { "h": "hat" }, "pattern": "h.h." } ] }
            """, Kit, "song.json");

        // Only decay and sustain were written, so attack and release must come from the default
        // envelope.
        Assert.Equal(new Envelope(Envelope.Default.Attack, 0.3, 0, Envelope.Default.Release), bell.Envelope);
        // The ratio comes from the JSON; the other two values are defaults.
        Assert.Equal(new Overtone(3, 0.2, 0.1), bell.Overtone);
        Assert.Equal((0.5, 1.0, 0.0, (double?)null), (bell.Duty, bell.Volume, bell.Pan, bell.LowPass));
        // F#6 is stored as its MIDI number: 12 * (6 + 1) + 6 = 90.
        Assert.Equal((6000.0, 90.0), (hat.HighPass!.Value, hat.Note));
        // Two bars of the default four beats make a length of 8 beats.
        Assert.Equal((4, 8.0, false, 1.0), (song.BeatsPerBar, song.LengthBeats, song.Loop, song.Volume));
        Assert.Equal(new Echo(0.75, 0.3, 0.25), song.Echo);
        Assert.Equal(LevelTarget.Peak(-3), song.Level);
        // A track without a name is called by its position, counted from 1, and two strings of two
        // notes give four events.
        Assert.Equal(("#1", 0.9, 4), (song.Tracks[0].Name, song.Tracks[0].Gate, song.Tracks[0].Events.Count));
        // Dots in a pattern are steps without a hit, so "h.h." holds two events.
        Assert.Equal(2, song.Tracks[1].Events.Count);
    }

    /// <summary>
    /// Each row pairs a broken song with a piece of the message it must cause. Names are
    /// case-sensitive, so "Tempo" counts as unknown, and an explicit null is refused rather than
    /// taken as left out. In the length row, "C5:1 C5" is 8 beats because a whole note is four and
    /// the second note takes over its duration. The unknown instrument row also fixes the order in
    /// which the known names are listed.
    /// </summary>
    [Theory]
    // Unknown members, at every level.
    [InlineData("""{ "tempo": 90, "beats": 4, "tempi": 3, "tracks": [] }""", "unknown property \"tempi\"")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "instrument": "bell", "notes": "C5", "volumen": 1 } ] }""", "unknown property \"volumen\"")]
    [InlineData("""{ "tempo": 90, "beats": 4, "echo": { "delay": 1 }, "tracks": [] }""", "unknown property \"delay\"")]
    [InlineData("""{ "tempo": 90, "beats": 4, "level": { "lufs": -14 }, "tracks": [] }""", "unknown property \"lufs\"")]
    [InlineData("""{ "Tempo": 90, "beats": 4, "tracks": [] }""", "unknown property \"Tempo\"")]
    // Wrong kinds of value, nulls and missing members.
    [InlineData("""{ "tempo": "fast", "beats": 4, "tracks": [] }""", "line 1 at $.tempo")]
    [InlineData("""{ "tempo": 90, "beats": null, "tracks": [] }""", "$.beats")]
    [InlineData("""{ "tempo": 90, "beats": 4, "loop": 1, "tracks": [] }""", "$.loop")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "instrument": null, "notes": "C5" } ] }""", "$.tracks[0].instrument")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "instrument": "bell", "notes": ["C5", 3] } ] }""", "must be a string or an array of strings")]
    [InlineData("""{ "beats": 4, "tracks": [] }""", "missing required")]
    [InlineData("""{ "tempo": 90, "beats": 4 }""", "missing required")]
    [InlineData("""[ 1, 2 ]""", "song.json")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ }""", "song.json line 1")]
    // Values the reader understands but refuses.
    [InlineData("""{ "tempo": 5, "beats": 4, "tracks": [] }""", "'tempo' is 5, expected 10 to 600")]
    [InlineData("""{ "tempo": 90, "beats": 4, "bars": 1, "tracks": [] }""", "exactly one of 'bars' or 'beats'")]
    [InlineData("""{ "tempo": 90, "tracks": [] }""", "exactly one of 'bars' or 'beats'")]
    [InlineData("""{ "tempo": 90, "beats": 4, "beatsPerBar": 3.5, "tracks": [] }""", "'beatsPerBar' must be a whole number")]
    [InlineData("""{ "tempo": 90, "beats": 4, "level": { "rms": -20, "peak": -3 }, "tracks": [] }""", "only one of 'rms' or 'peak'")]
    [InlineData("""{ "tempo": 90, "beats": 4, "level": {}, "tracks": [] }""", "'level' needs 'rms' or 'peak'")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "name": "lead", "instrument": "harp", "notes": "C5" } ] }""", "track 'lead': unknown instrument \"harp\" (known: bell, hat)")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "instrument": "bell", "notes": "C5", "gate": 2 } ] }""", "track #1: 'gate' is 2")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "instrument": "bell", "notes": "C5:1 C5" } ] }""", "is 8 beats long but the song is only 4")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "kit": { "hh": "hat" }, "pattern": "h" } ] }""", "kit key \"hh\"")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "instrument": "bell", "notes": "C5", "pattern": "h" } ] }""", "either 'notes' or a 'kit'")]
    [InlineData("""{ "tempo": 90, "beats": 4, "tracks": [ { "instrument": "bell" } ] }""", "a track needs 'notes' or 'pattern'")]
    [InlineData("""{ "tempo": 90, "beats": 4, "phrases": { "a": 1 }, "tracks": [] }""", "$.phrases.a")]
    public void A_song_that_cannot_be_read_says_where_and_why(string json, string expected)
    {
        var e = Assert.Throws<SynthFormatException>(() => SynthFormat.ParseSong(json, Kit, "song.json"));

        // The name passed in comes first, so the author sees which source to open.
        Assert.StartsWith("song.json", e.Message);
        Assert.Contains(expected, e.Message);
        // Engine type names mean nothing to someone writing songs, so the namespace must not leak
        // into the message.
        Assert.DoesNotContain("Roundkin.", e.Message);
    }

    /// <summary>
    /// The same contract for instruments. Faults in a value name the instrument, while faults in
    /// the JSON structure may give only a path such as $.bell.lowpass. A slide with semitones alone
    /// is refused because another member is required.
    /// </summary>
    [Theory]
    [InlineData("""{ "bell": { "wave": "sine", "buzz": 1 } }""", "unknown property \"buzz\"")]
    [InlineData("""{ "bell": { "vibrato": { "rate": 5, "speed": 1 } } }""", "unknown property \"speed\"")]
    [InlineData("""{ "bell": { "slide": { "semitones": 2 } } }""", "missing required")]
    [InlineData("""{ "bell": { "wave": "organ" } }""", "instrument 'bell': unknown wave \"organ\"")]
    [InlineData("""{ "bell": { "duty": 1 } }""", "instrument 'bell': 'duty' is 1, expected 0.01 to 0.99")]
    [InlineData("""{ "bell": { "lowpass": null } }""", "$.bell.lowpass")]
    [InlineData("""{ "bell": null }""", "instrument 'bell': expected an object")]
    [InlineData("""{ "bell": { "note": "H2" } }""", "instrument 'bell'")]
    [InlineData("""[ "bell" ]""", "kit.json")]
    public void An_instruments_file_that_cannot_be_read_says_where_and_why(string json, string expected)
    {
        // Parsing must fail as a whole; no partly filled dictionary comes back.
        var e = Assert.Throws<SynthFormatException>(() => SynthFormat.ParseInstruments(json, "kit.json"));

        Assert.StartsWith("kit.json", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("Roundkin.", e.Message);
    }
}
