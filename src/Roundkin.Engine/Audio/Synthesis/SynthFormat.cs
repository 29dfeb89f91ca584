/*
 * Turns the JSON text of instruments and songs into range-checked Instrument and SongDefinition
 * objects. Both parse methods go through Deserialize to get the raw file shapes, then through the
 * Read helpers, which check the numbers and build the results. Instruments must be parsed before
 * songs, because a track names its instruments and Lookup resolves those names at once. Helpers
 * throw SynthFormatException with a bare message, and the parse methods catch it and rethrow it
 * with the source and the instrument or track in front. The class holds no state between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Reads the JSON asset files: an instruments file (an object of named instruments) and one
/// song file per clip. Unknown properties are rejected so that a typo never goes unnoticed.
/// Every error names the source, and the instrument or track it concerns.
/// </summary>
public static class SynthFormat
{
    /// <summary>
    /// The bare file name serves as the source, so messages stay short. Failures of the file read
    /// itself pass through as they are, not as SynthFormatException.
    /// </summary>
    public static IReadOnlyDictionary<string, Instrument> LoadInstruments(string path) =>
        ParseInstruments(File.ReadAllText(path), Path.GetFileName(path));

    public static SongDefinition LoadSong(string path, IReadOnlyDictionary<string, Instrument> instruments) =>
        ParseSong(File.ReadAllText(path), instruments, Path.GetFileName(path));

    public static IReadOnlyDictionary<string, Instrument> ParseInstruments(string json, string source)
    {
        var file = Deserialize(json, source, SynthJsonContext.Default.DictionaryStringInstrumentFile);
        // Names differ by case: "Bass" and "bass" are two instruments.
        var result = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        foreach (var (name, instrument) in file)
        {
            try
            {
                // The reader's null checks don't reach the values of a dictionary, so a name
                // written with null arrives here. Throwing inside the try gives that error the
                // instrument's name too.
                result[name] = ReadInstrument(name, instrument ?? throw new SynthFormatException("expected an object"));
            }
            catch (SynthFormatException e)
            {
                throw new SynthFormatException($"{source}: instrument '{name}': {e.Message}", e);
            }
        }

        return result;
    }

    /// <summary>
    /// Works in two stages, the song's own settings and then its tracks, since each track needs the
    /// beats per bar and the total length worked out first.
    /// </summary>
    public static SongDefinition ParseSong(string json, IReadOnlyDictionary<string, Instrument> instruments, string source)
    {
        ArgumentNullException.ThrowIfNull(instruments);
        var song = Deserialize(json, source, SynthJsonContext.Default.SongFile);

        // Declared outside the try because the track loop needs them. The loop stays out of this
        // try so that its errors, which already carry the source, don't get it twice.
        int beatsPerBar;
        double lengthBeats;
        LevelTarget? level;
        Echo? echo;
        try
        {
            Check("tempo", song.Tempo, 10, 600);
            beatsPerBar = Integer("beatsPerBar", song.BeatsPerBar, 1, 16);
            if (song.Bars is { } b) Check("bars", b, 0.001, 10_000);
            if (song.Beats is { } n) Check("beats", n, 0.001, 100_000);
            Check("volume", song.Volume, 0, 100);
            level = song.Level is null ? null : ReadLevel(song.Level);
            echo = song.Echo is null ? null : ReadEcho(song.Echo);
            // The two null tests are equal both when neither length is given and when both are, so
            // one comparison refuses both cases.
            if ((song.Bars is null) == (song.Beats is null)) throw new SynthFormatException("give the length as exactly one of 'bars' or 'beats'");
            // Bars are turned into beats here: 2.5 bars of 4 beats give a length of 10. The check
            // above guarantees that Bars has a value when Beats is null.
            lengthBeats = song.Beats ?? song.Bars!.Value * beatsPerBar;
        }
        catch (SynthFormatException e)
        {
            throw new SynthFormatException($"{source}: {e.Message}", e);
        }

        var tracks = new List<Track>();
        int index = 0;
        foreach (var track in song.Tracks)
        {
            index++;
            // Unnamed tracks are labelled by position counted from 1, as "#2". The null-safe
            // access lets a track written as null get a label before it is refused below.
            string label = track?.Name is { } name ? $"'{name}'" : $"#{index}";
            try
            {
                tracks.Add(ReadTrack(track ?? throw new SynthFormatException("expected an object"), label, instruments, song.Phrases, beatsPerBar, lengthBeats));
            }
            catch (SynthFormatException e)
            {
                // A finished message reads like "tune.song.json: track #2: 'gate' is 2, expected
                // 0.01 to 1".
                throw new SynthFormatException($"{source}: track {label}: {e.Message}", e);
            }
        }

        return new SongDefinition
        {
            Tempo = song.Tempo,
            BeatsPerBar = beatsPerBar,
            LengthBeats = lengthBeats,
            Loop = song.Loop,
            Volume = song.Volume,
            Level = level,
            Echo = echo,
            Tracks = tracks,
        };
    }

    private static T Deserialize<T>(string json, string source, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // JSON text that is just null deserializes to null. The exception thrown for it is not
            // a JsonException, so it skips the catch below and must name the source itself.
            return JsonSerializer.Deserialize(json, type) ?? throw new SynthFormatException($"{source}: expected an object, not null");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"{source} line {line + 1}" : source;
            // A path of "$" is the document's root and tells an author nothing, so it is left out;
            // a deeper one such as "$.tracks[1].gate" is shown.
            var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
            throw new SynthFormatException($"{where}{path}: {Describe(e)}", e);
        }
    }

    /// <summary>The reader's own words, without the .NET type names that mean nothing to an author.</summary>
    private static string Describe(JsonException e)
    {
        // The cases below recognise errors by the wording of the JSON library's messages. If that
        // wording changes, they stop matching and the raw text is returned, so compare them again
        // when the library is upgraded.
        var message = e.Message;
        // The reader repeats the position that the message already starts with.
        int position = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (position > 0) message = message[..position];
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            // The first quoted word in the message is the property's name. With no quote, open and
            // close are both -1, the test below fails and the general wording is used.
            int open = message.IndexOf('\'', StringComparison.Ordinal), close = open < 0 ? -1 : message.IndexOf('\'', open + 1);
            return close > open ? $"unknown property \"{message[(open + 1)..close]}\"" : "unknown property";
        }

        if (message.Contains("missing required properties", StringComparison.Ordinal))
        {
            // Keeps just the list of names: "... including: 'tempo', 'tracks'." becomes "missing
            // required 'tempo', 'tracks'".
            int at = message.IndexOf("including:", StringComparison.Ordinal);
            return at < 0 ? "a required property is missing" : "missing required " + message[(at + "including:".Length)..].Trim().TrimEnd('.');
        }

        if (message.Contains("could not be converted", StringComparison.Ordinal))
            return "wrong kind of value (a number, text, true/false, list or object where another was expected)";
        // Messages from the strict converters, such as "must be a number", match no case above and
        // come through unchanged.
        return message;
    }

    private static Instrument ReadInstrument(string name, InstrumentFile file)
    {
        // Checks run in the order written and the first failure throws, so an author hears of one
        // bad value at a time.
        var envelope = new Envelope(
            Check("attack", file.Attack, 0, 10),
            Check("decay", file.Decay, 0, 30),
            Check("sustain", file.Sustain, 0, 1),
            Check("release", file.Release, 0, 30));
        var instrument = new Instrument
        {
            Name = name,
            Wave = ReadWave(file.Wave),
            Duty = Check("duty", file.Duty, 0.01, 0.99),
            Volume = Check("volume", file.Volume, 0, 10),
            Pan = Check("pan", file.Pan, -1, 1),
            Vibrato = file.Vibrato is { } v ? new Vibrato(Check("rate", v.Rate, 0.01, 100), Check("depth", v.Depth, 0, 24), Check("delay", v.Delay, 0, 30)) : null,
            Slide = file.Slide is { } slide ? ReadGlide(slide) : null,
            Drop = file.Drop is { } drop ? ReadGlide(drop) : null,
            Overtone = file.Overtone is { } o ? new Overtone(Check("ratio", o.Ratio, 0.01, 32), Check("level", o.Level, 0, 4), Check("decay", o.Decay, 0.0001, 30)) : null,
            LowPass = file.Lowpass is { } lp ? Check("lowpass", lp, 10, 20_000) : null,
            HighPass = file.Highpass is { } hp ? Check("highpass", hp, 10, 20_000) : null,
            Envelope = envelope,
        };
        // Note is set only when the file gives one; otherwise the instrument keeps the default of
        // its own type.
        return file.Note is { } note ? instrument with { Note = NoteNotation.ParsePitch(note) } : instrument;
    }

    /// <summary>
    /// Matching is exact, so "Sine" is refused.
    /// </summary>
    private static Waveform ReadWave(string wave) => wave switch
    {
        "sine" => Waveform.Sine,
        "triangle" => Waveform.Triangle,
        "square" => Waveform.Square,
        "saw" => Waveform.Saw,
        "noise" => Waveform.Noise,
        var other => throw new SynthFormatException($"unknown wave \"{other}\" (use sine, triangle, square, saw or noise)"),
    };

    private static PitchGlide ReadGlide(GlideFile glide) =>
        new(Check("semitones", glide.Semitones, -96, 96), Check("time", glide.Time, 0.0001, 30));

    /// <summary>
    /// The patterns test for presence, not value, so an rms of 0 counts as given. An empty object
    /// lands in the third case, and both members together in the last.
    /// </summary>
    private static LevelTarget ReadLevel(LevelFile level) => (level.Rms, level.Peak) switch
    {
        ({ } rms, null) => LevelTarget.Rms(Check("rms", rms, -80, 0)),
        (null, { } peak) => LevelTarget.Peak(Check("peak", peak, -80, 0)),
        (null, null) => throw new SynthFormatException("'level' needs 'rms' or 'peak'"),
        _ => throw new SynthFormatException("'level' takes only one of 'rms' or 'peak'"),
    };

    private static Echo ReadEcho(EchoFile echo) =>
        new(Check("beats", echo.Beats, 0.01, 16), Check("feedback", echo.Feedback, 0, 0.9), Check("mix", echo.Mix, 0, 1));

    /// <summary>
    /// Builds one track from either of two forms: notes played by a single instrument, or a pattern
    /// whose letters pick instruments from a kit. Both end as a flat list of events and a length in
    /// beats.
    /// </summary>
    private static Track ReadTrack(
        TrackFile file,
        string label,
        IReadOnlyDictionary<string, Instrument> instruments,
        IReadOnlyDictionary<string, string> phrases,
        int beatsPerBar,
        double songBeats)
    {
        string? instrumentName = file.Instrument, notes = file.Notes, pattern = file.Pattern, step = file.Step;
        double volume = Check("volume", file.Volume, 0, 10);
        double pan = Check("pan", file.Pan, -1, 1);
        double gate = Check("gate", file.Gate, 0.01, 1);
        int transpose = Integer("transpose", file.Transpose, -48, 48);
        // The kit is resolved before the form is decided, so an unknown instrument in it is
        // reported ahead of a wrong mix of members.
        var kit = file.Kit is null ? null : ReadKit(file.Kit, instruments);
        string? name = file.Name;

        var events = new List<NoteEvent>();
        double trackBeats;
        if (notes is not null)
        {
            if (pattern is not null || kit is not null) throw new SynthFormatException("a track has either 'notes' or a 'kit' with a 'pattern', not both");
            if (instrumentName is null) throw new SynthFormatException("a 'notes' track needs an 'instrument'");
            var instrument = Lookup(instruments, instrumentName);
            foreach (var note in NoteNotation.ParseNotes(NoteNotation.ExpandPhrases(notes, phrases), beatsPerBar, out trackBeats))
            {
                // A chord becomes one event per pitch, sharing start, length and velocity. With a
                // transpose of -12, pitch 60 is stored as 48.
                foreach (var pitch in note.Pitches)
                    events.Add(new NoteEvent(instrument, note.StartBeat, note.LengthBeats, pitch + transpose, note.Velocity));
            }
        }
        else if (pattern is not null)
        {
            if (kit is null) throw new SynthFormatException("a 'pattern' track needs a 'kit'");
            if (instrumentName is not null) throw new SynthFormatException("a 'pattern' track takes its instruments from the 'kit', not 'instrument'");
            double stepBeats = NoteNotation.ParseDuration(step ?? "1/16");
            foreach (var hit in NoteNotation.ParsePattern(NoteNotation.ExpandPhrases(pattern, phrases), stepBeats, beatsPerBar, out trackBeats))
            {
                if (!kit.TryGetValue(hit.Key, out var instrument))
                    throw new SynthFormatException($"pattern letter '{hit.Key}' at beat {hit.StartBeat.ToString(CultureInfo.InvariantCulture)} is not in the kit");
                // A pattern letter carries no pitch, so the instrument's own Note supplies it.
                events.Add(new NoteEvent(instrument, hit.StartBeat, hit.LengthBeats, instrument.Note + transpose, hit.Velocity));
            }
        }
        else
        {
            throw new SynthFormatException("a track needs 'notes' or 'pattern'");
        }

        // Adding fractional beats can round slightly high, so a tiny excess is let through:
        // against 16 beats, 16.0000001 passes and 16.25 fails. A track shorter than the song is
        // accepted.
        if (trackBeats > songBeats + 1e-6)
        {
            throw new SynthFormatException(
                $"is {trackBeats.ToString(CultureInfo.InvariantCulture)} beats long but the song is only {songBeats.ToString(CultureInfo.InvariantCulture)}");
        }

        return new Track(name ?? label, volume, pan, gate, events);
    }

    private static Dictionary<char, Instrument> ReadKit(Dictionary<string, string> file, IReadOnlyDictionary<string, Instrument> instruments)
    {
        var kit = new Dictionary<char, Instrument>();
        foreach (var (key, instrument) in file)
        {
            // The length test comes first, so an empty key is refused before its first character
            // is read.
            if (key.Length != 1 || !char.IsAsciiLetterLower(key[0]))
                throw new SynthFormatException($"kit key \"{key}\" must be a single lower-case letter");
            kit[key[0]] = Lookup(instruments, instrument);
        }

        return kit;
    }

    private static Instrument Lookup(IReadOnlyDictionary<string, Instrument> instruments, string name) =>
        instruments.TryGetValue(name, out var instrument)
            ? instrument
            : throw new SynthFormatException($"unknown instrument \"{name}\" (known: {string.Join(", ", instruments.Keys.Order())})");

    /// <summary>
    /// Both limits are allowed values. The value is returned so that checks can sit inside
    /// constructor calls, and numbers are printed with a decimal point whatever the machine's
    /// language.
    /// </summary>
    private static double Check(string name, double value, double min, double max)
    {
        if (value < min || value > max)
            throw new SynthFormatException($"'{name}' is {value.ToString(CultureInfo.InvariantCulture)}, expected {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    private static int Integer(string name, double value, int min, int max)
    {
        // The range test must precede the cast, which then sees only values an int can hold. A
        // file may write 4 or 4.0, while 4.5 differs from its floor and is refused.
        Check(name, value, min, max);
        return value == Math.Floor(value) ? (int)value : throw new SynthFormatException($"'{name}' must be a whole number");
    }
}
