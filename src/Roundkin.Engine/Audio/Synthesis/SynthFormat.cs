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
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static IReadOnlyDictionary<string, Instrument> LoadInstruments(string path) =>
        ParseInstruments(File.ReadAllText(path), Path.GetFileName(path));

    public static SongDefinition LoadSong(string path, IReadOnlyDictionary<string, Instrument> instruments) =>
        ParseSong(File.ReadAllText(path), instruments, Path.GetFileName(path));

    public static IReadOnlyDictionary<string, Instrument> ParseInstruments(string json, string source)
    {
        using var doc = Parse(json, source);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new SynthFormatException($"{source}: expected an object of named instruments");
        var result = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            try
            {
                result[property.Name] = ReadInstrument(property.Name, property.Value);
            }
            catch (SynthFormatException e)
            {
                throw new SynthFormatException($"{source}: instrument '{property.Name}': {e.Message}", e);
            }
        }

        return result;
    }

    public static SongDefinition ParseSong(string json, IReadOnlyDictionary<string, Instrument> instruments, string source)
    {
        ArgumentNullException.ThrowIfNull(instruments);
        using var doc = Parse(json, source);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new SynthFormatException($"{source}: expected a song object");

        double? tempo = null, bars = null, beats = null;
        int beatsPerBar = 4;
        bool loop = false;
        double volume = 1;
        LevelTarget? level = null;
        Echo? echo = null;
        var phrases = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonElement? tracksElement = null;
        try
        {
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "tempo": tempo = Number(p, 10, 600); break;
                    case "beatsPerBar": beatsPerBar = Integer(p, 1, 16); break;
                    case "bars": bars = Number(p, 0.001, 10_000); break;
                    case "beats": beats = Number(p, 0.001, 100_000); break;
                    case "loop": loop = Bool(p); break;
                    case "volume": volume = Number(p, 0, 100); break;
                    case "level": level = ReadLevel(p.Value); break;
                    case "echo": echo = ReadEcho(p.Value); break;
                    case "phrases":
                        foreach (var phrase in Object(p).EnumerateObject()) phrases[phrase.Name] = Text(phrase);
                        break;
                    case "tracks": tracksElement = p.Value; break;
                    default: throw Unknown(p.Name, "tempo, beatsPerBar, bars, beats, loop, volume, level, echo, phrases, tracks");
                }
            }

            if (tempo is null) throw new SynthFormatException("'tempo' is required");
            if ((bars is null) == (beats is null)) throw new SynthFormatException("give the length as exactly one of 'bars' or 'beats'");
            if (tracksElement is not { ValueKind: JsonValueKind.Array })
                throw new SynthFormatException("'tracks' must be an array");
        }
        catch (SynthFormatException e)
        {
            throw new SynthFormatException($"{source}: {e.Message}", e);
        }

        double lengthBeats = beats ?? bars!.Value * beatsPerBar;
        var tracks = new List<Track>();
        int index = 0;
        foreach (var element in tracksElement.Value.EnumerateArray())
        {
            index++;
            string label = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? $"'{n.GetString()}'"
                : $"#{index}";
            try
            {
                tracks.Add(ReadTrack(element, label, instruments, phrases, beatsPerBar, lengthBeats));
            }
            catch (SynthFormatException e)
            {
                throw new SynthFormatException($"{source}: track {label}: {e.Message}", e);
            }
        }

        return new SongDefinition
        {
            Tempo = tempo.Value,
            BeatsPerBar = beatsPerBar,
            LengthBeats = lengthBeats,
            Loop = loop,
            Volume = volume,
            Level = level,
            Echo = echo,
            Tracks = tracks,
        };
    }

    private static JsonDocument Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new SynthFormatException($"{source} line {e.LineNumber + 1}: not valid JSON: {e.Message}", e);
        }
    }

    private static Instrument ReadInstrument(string name, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new SynthFormatException("expected an object");
        var instrument = new Instrument { Name = name };
        var env = Envelope.Default;
        foreach (var p in element.EnumerateObject())
        {
            instrument = p.Name switch
            {
                "wave" => instrument with { Wave = ReadWave(p) },
                "duty" => instrument with { Duty = Number(p, 0.01, 0.99) },
                "volume" => instrument with { Volume = Number(p, 0, 10) },
                "pan" => instrument with { Pan = Number(p, -1, 1) },
                "vibrato" => instrument with { Vibrato = ReadVibrato(p.Value) },
                "slide" => instrument with { Slide = ReadGlide(p.Value) },
                "drop" => instrument with { Drop = ReadGlide(p.Value) },
                "overtone" => instrument with { Overtone = ReadOvertone(p.Value) },
                "lowpass" => instrument with { LowPass = Number(p, 10, 20_000) },
                "highpass" => instrument with { HighPass = Number(p, 10, 20_000) },
                "note" => instrument with { Note = NoteNotation.ParsePitch(Text(p)) },
                "attack" or "decay" or "sustain" or "release" => instrument,
                _ => throw Unknown(p.Name, "wave, duty, attack, decay, sustain, release, volume, pan, vibrato, slide, drop, overtone, lowpass, highpass, note"),
            };
            env = p.Name switch
            {
                "attack" => env with { Attack = Number(p, 0, 10) },
                "decay" => env with { Decay = Number(p, 0, 30) },
                "sustain" => env with { Sustain = Number(p, 0, 1) },
                "release" => env with { Release = Number(p, 0, 30) },
                _ => env,
            };
        }

        return instrument with { Envelope = env };
    }

    private static Waveform ReadWave(JsonProperty p) => Text(p) switch
    {
        "sine" => Waveform.Sine,
        "triangle" => Waveform.Triangle,
        "square" => Waveform.Square,
        "saw" => Waveform.Saw,
        "noise" => Waveform.Noise,
        var other => throw new SynthFormatException($"unknown wave \"{other}\" (use sine, triangle, square, saw or noise)"),
    };

    private static Vibrato ReadVibrato(JsonElement element)
    {
        double rate = 5, depth = 0.2, delay = 0;
        foreach (var p in Object(element, "vibrato").EnumerateObject())
        {
            switch (p.Name)
            {
                case "rate": rate = Number(p, 0.01, 100); break;
                case "depth": depth = Number(p, 0, 24); break;
                case "delay": delay = Number(p, 0, 30); break;
                default: throw Unknown(p.Name, "rate, depth, delay");
            }
        }

        return new Vibrato(rate, depth, delay);
    }

    private static PitchGlide ReadGlide(JsonElement element)
    {
        double? semitones = null, time = null;
        foreach (var p in Object(element, "glide").EnumerateObject())
        {
            switch (p.Name)
            {
                case "semitones": semitones = Number(p, -96, 96); break;
                case "time": time = Number(p, 0.0001, 30); break;
                default: throw Unknown(p.Name, "semitones, time");
            }
        }

        if (semitones is null || time is null) throw new SynthFormatException("a slide or drop needs 'semitones' and 'time'");
        return new PitchGlide(semitones.Value, time.Value);
    }

    private static Overtone ReadOvertone(JsonElement element)
    {
        double ratio = 2, level = 0.2, decay = 0.1;
        foreach (var p in Object(element, "overtone").EnumerateObject())
        {
            switch (p.Name)
            {
                case "ratio": ratio = Number(p, 0.01, 32); break;
                case "level": level = Number(p, 0, 4); break;
                case "decay": decay = Number(p, 0.0001, 30); break;
                default: throw Unknown(p.Name, "ratio, level, decay");
            }
        }

        return new Overtone(ratio, level, decay);
    }

    private static LevelTarget ReadLevel(JsonElement element)
    {
        LevelTarget? level = null;
        foreach (var p in Object(element, "level").EnumerateObject())
        {
            if (level is not null) throw new SynthFormatException("'level' takes only one of 'rms' or 'peak'");
            level = p.Name switch
            {
                "rms" => LevelTarget.Rms(Number(p, -80, 0)),
                "peak" => LevelTarget.Peak(Number(p, -80, 0)),
                _ => throw Unknown(p.Name, "rms, peak"),
            };
        }

        return level ?? throw new SynthFormatException("'level' needs 'rms' or 'peak'");
    }

    private static Echo ReadEcho(JsonElement element)
    {
        double beats = 0.75, feedback = 0.3, mix = 0.25;
        foreach (var p in Object(element, "echo").EnumerateObject())
        {
            switch (p.Name)
            {
                case "beats": beats = Number(p, 0.01, 16); break;
                case "feedback": feedback = Number(p, 0, 0.9); break;
                case "mix": mix = Number(p, 0, 1); break;
                default: throw Unknown(p.Name, "beats, feedback, mix");
            }
        }

        return new Echo(beats, feedback, mix);
    }

    private static Track ReadTrack(
        JsonElement element,
        string label,
        IReadOnlyDictionary<string, Instrument> instruments,
        IReadOnlyDictionary<string, string> phrases,
        int beatsPerBar,
        double songBeats)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new SynthFormatException("expected an object");
        string? name = null, instrumentName = null, notes = null, pattern = null, step = null;
        double volume = 1, pan = 0, gate = 0.9;
        int transpose = 0;
        Dictionary<char, Instrument>? kit = null;
        foreach (var p in element.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": name = Text(p); break;
                case "instrument": instrumentName = Text(p); break;
                case "notes": notes = Lines(p); break;
                case "kit": kit = ReadKit(p.Value, instruments); break;
                case "pattern": pattern = Lines(p); break;
                case "step": step = Text(p); break;
                case "volume": volume = Number(p, 0, 10); break;
                case "pan": pan = Number(p, -1, 1); break;
                case "gate": gate = Number(p, 0.01, 1); break;
                case "transpose": transpose = Integer(p, -48, 48); break;
                default: throw Unknown(p.Name, "name, instrument, notes, kit, pattern, step, volume, pan, gate, transpose");
            }
        }

        var events = new List<NoteEvent>();
        double trackBeats;
        if (notes is not null)
        {
            if (pattern is not null || kit is not null) throw new SynthFormatException("a track has either 'notes' or a 'kit' with a 'pattern', not both");
            if (instrumentName is null) throw new SynthFormatException("a 'notes' track needs an 'instrument'");
            var instrument = Lookup(instruments, instrumentName);
            foreach (var note in NoteNotation.ParseNotes(NoteNotation.ExpandPhrases(notes, phrases), beatsPerBar, out trackBeats))
            {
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
                events.Add(new NoteEvent(instrument, hit.StartBeat, hit.LengthBeats, instrument.Note + transpose, hit.Velocity));
            }
        }
        else
        {
            throw new SynthFormatException("a track needs 'notes' or 'pattern'");
        }

        if (trackBeats > songBeats + 1e-6)
        {
            throw new SynthFormatException(
                $"is {trackBeats.ToString(CultureInfo.InvariantCulture)} beats long but the song is only {songBeats.ToString(CultureInfo.InvariantCulture)}");
        }

        return new Track(name ?? label, volume, pan, gate, events);
    }

    private static Dictionary<char, Instrument> ReadKit(JsonElement element, IReadOnlyDictionary<string, Instrument> instruments)
    {
        var kit = new Dictionary<char, Instrument>();
        foreach (var p in Object(element, "kit").EnumerateObject())
        {
            if (p.Name.Length != 1 || !char.IsAsciiLetterLower(p.Name[0]))
                throw new SynthFormatException($"kit key \"{p.Name}\" must be a single lower-case letter");
            kit[p.Name[0]] = Lookup(instruments, Text(p));
        }

        return kit;
    }

    private static Instrument Lookup(IReadOnlyDictionary<string, Instrument> instruments, string name) =>
        instruments.TryGetValue(name, out var instrument)
            ? instrument
            : throw new SynthFormatException($"unknown instrument \"{name}\" (known: {string.Join(", ", instruments.Keys.Order())})");

    private static SynthFormatException Unknown(string name, string allowed) =>
        new($"unknown property \"{name}\" (allowed: {allowed})");

    private static double Number(JsonProperty p, double min, double max)
    {
        if (p.Value.ValueKind != JsonValueKind.Number) throw new SynthFormatException($"'{p.Name}' must be a number");
        double value = p.Value.GetDouble();
        if (value < min || value > max)
            throw new SynthFormatException($"'{p.Name}' is {value.ToString(CultureInfo.InvariantCulture)}, expected {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    private static int Integer(JsonProperty p, int min, int max)
    {
        double value = Number(p, min, max);
        return value == Math.Floor(value) ? (int)value : throw new SynthFormatException($"'{p.Name}' must be a whole number");
    }

    private static bool Bool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SynthFormatException($"'{p.Name}' must be true or false"),
    };

    private static string Text(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new SynthFormatException($"'{p.Name}' must be a string");

    /// <summary>A string, or an array of strings joined by spaces so that long lines can be split per phrase.</summary>
    private static string Lines(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString()!;
        if (p.Value.ValueKind == JsonValueKind.Array && p.Value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            return string.Join(' ', p.Value.EnumerateArray().Select(e => e.GetString()));
        throw new SynthFormatException($"'{p.Name}' must be a string or an array of strings");
    }

    private static JsonElement Object(JsonProperty p) => Object(p.Value, p.Name);

    private static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new SynthFormatException($"'{what}' must be an object");
}
