using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roundkin.Engine.Audio.Synthesis;

// The shapes of the asset files as they are written. Members left out of a file keep the
// defaults here (so they are settable: the generated reader gives an init-only member that is
// left out its type's default instead). A member written as null is refused (nullable
// annotations are respected, and text and optional numbers go through StrictText and StrictNumber), and so is any
// member not named here.

internal sealed record SongFile
{
    public required double Tempo { get; set; }
    public double BeatsPerBar { get; set; } = 4;
    public double? Bars { get; set; }
    public double? Beats { get; set; }
    public bool Loop { get; set; }
    public double Volume { get; set; } = 1;
    public LevelFile? Level { get; set; }
    public EchoFile? Echo { get; set; }
    public Dictionary<string, string> Phrases { get; set; } = [];
    public required List<TrackFile> Tracks { get; set; }
}

internal sealed record LevelFile
{
    public double? Rms { get; set; }
    public double? Peak { get; set; }
}

internal sealed record EchoFile
{
    public double Beats { get; set; } = 0.75;
    public double Feedback { get; set; } = 0.3;
    public double Mix { get; set; } = 0.25;
}

internal sealed record TrackFile
{
    public string? Name { get; set; }
    public string? Instrument { get; set; }

    /// <summary>A string, or an array of strings joined by spaces so that long lines can be split per phrase.</summary>
    [JsonConverter(typeof(LinesConverter))]
    public string? Notes { get; set; }

    public Dictionary<string, string>? Kit { get; set; }

    [JsonConverter(typeof(LinesConverter))]
    public string? Pattern { get; set; }

    public string? Step { get; set; }
    public double Volume { get; set; } = 1;
    public double Pan { get; set; }
    public double Gate { get; set; } = 0.9;
    public double Transpose { get; set; }
}

internal sealed record InstrumentFile
{
    public string Wave { get; set; } = "sine";
    public double Duty { get; set; } = 0.5;
    public double Attack { get; set; } = Envelope.Default.Attack;
    public double Decay { get; set; } = Envelope.Default.Decay;
    public double Sustain { get; set; } = Envelope.Default.Sustain;
    public double Release { get; set; } = Envelope.Default.Release;
    public double Volume { get; set; } = 1;
    public double Pan { get; set; }
    public VibratoFile? Vibrato { get; set; }
    public GlideFile? Slide { get; set; }
    public GlideFile? Drop { get; set; }
    public OvertoneFile? Overtone { get; set; }
    public double? Lowpass { get; set; }
    public double? Highpass { get; set; }
    public string? Note { get; set; }
}

internal sealed record VibratoFile
{
    public double Rate { get; set; } = 5;
    public double Depth { get; set; } = 0.2;
    public double Delay { get; set; }
}

internal sealed record GlideFile
{
    public required double Semitones { get; set; }
    public required double Time { get; set; }
}

internal sealed record OvertoneFile
{
    public double Ratio { get; set; } = 2;
    public double Level { get; set; } = 0.2;
    public double Decay { get; set; } = 0.1;
}

/// <summary>Reads a string, or an array of strings joined by single spaces.</summary>
internal sealed class LinesConverter : JsonConverter<string>
{
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return reader.GetString()!;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("must be a string or an array of strings");
        var lines = new List<string>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.String) throw new JsonException("must be a string or an array of strings");
            lines.Add(reader.GetString()!);
        }

        return string.Join(' ', lines);
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}

/// <summary>Text, wherever the files hold one: a written null is refused, as a number would be.</summary>
internal sealed class StrictText : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException("must be a string");

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

    // Also the keys of the named instruments, phrases and kit letters.
    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetString()!;

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value);
}

/// <summary>An optional number: absent is null, but a written null is refused like any other non-number.</summary>
internal sealed class StrictNumber : JsonConverter<double?>
{
    public override bool HandleNull => true;

    public override double? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Number ? reader.GetDouble() : throw new JsonException("must be a number");

    public override void Write(Utf8JsonWriter writer, double? value, JsonSerializerOptions options)
    {
        if (value is { } number) writer.WriteNumberValue(number);
        else writer.WriteNullValue();
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    Converters = [typeof(StrictNumber), typeof(StrictText)])]
[JsonSerializable(typeof(SongFile))]
[JsonSerializable(typeof(Dictionary<string, InstrumentFile>))]
internal sealed partial class SynthJsonContext : JsonSerializerContext;
