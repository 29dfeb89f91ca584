/*
 * Turns music written as text into notes and drum hits timed in beats. ParseNotes cuts its line
 * into tokens and ParsePattern goes character by character, but both add up a running position
 * that gives each note its start and the line its total length. Bar lines take no time and only
 * check that position. Neither parser understands phrase references, so text that holds them must
 * go through ExpandPhrases first. Mistakes in the notation are reported as SynthFormatException
 * with the offending piece of text or its place.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Roundkin.Engine.Audio.Synthesis;

/// <summary>
/// Reads the compact text used for melodies (<c>E5:1/8 G5 C6:1/4 r:1/4 C4+E4+G4:1/2@0.6 |</c>)
/// and for drum patterns (<c>K.h.s.h.</c>, one character per step).
/// </summary>
public static partial class NoteNotation
{
    /// <summary>Beats in a whole note; durations are written as fractions of it.</summary>
    public const double BeatsPerWholeNote = 4;

    /// <summary>Velocity of a lower-case drum pattern letter; upper case plays at full velocity.</summary>
    public const double SoftHitVelocity = 0.6;

    /// <summary>
    /// Tolerance in bars, not beats: lengths such as 1/12 are not exact in binary, so their sums
    /// can miss a bar line by a hair.
    /// </summary>
    private const double Epsilon = 1e-6;
    private const int MaxPhraseDepth = 8;

    /// <summary>
    /// Group 1 is the phrase name and group 2 the optional repeat count: "$a*4" gives "a" and "4".
    /// </summary>
    [GeneratedRegex(@"\$([A-Za-z0-9_]+)(?:\*(\d+))?")]
    private static partial Regex PhraseReference();

    /// <summary>Parses a melody line. Durations carry over from the previous token (the first defaults to a quarter).</summary>
    public static IReadOnlyList<WrittenNote> ParseNotes(string text, int beatsPerBar) =>
        ParseNotes(text, beatsPerBar, out _);

    /// <inheritdoc cref="ParseNotes(string, int)"/>
    /// <param name="totalBeats">Length of the whole line in beats, trailing rests included.</param>
    public static IReadOnlyList<WrittenNote> ParseNotes(string text, int beatsPerBar, out double totalBeats)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<WrittenNote>();
        double position = 0;
        double length = 1;
        // Bar lines count as tokens too, so the number in an error matches the text as it was
        // passed in.
        int index = 0;
        foreach (var token in Tokenize(text))
        {
            index++;
            if (token == "|")
            {
                CheckBarLine(position, beatsPerBar, $"bar line (token {index})");
                continue;
            }

            try
            {
                var (body, durationText, velocityText) = SplitToken(token);
                // A rest's duration carries over as well: in "r:1/2 C4" the note lasts two beats.
                if (durationText is not null) length = ParseDuration(durationText);
                // Velocity does not carry over; a token without '@' is back at full.
                double velocity = velocityText is null ? 1.0 : ParseVelocity(velocityText);
                if (!IsRest(body))
                {
                    // A chord is one note with several pitches that share start, length and
                    // velocity: "C4+E4+G4" gives 60, 64 and 67.
                    var pitches = body.Split('+').Select(ParsePitch).ToArray();
                    notes.Add(new WrittenNote(position, length, pitches, velocity));
                }
                // Rests advance the position too. "E5:1/8 G5 C6:1/4" starts its notes at beats 0,
                // 0.5 and 1 and ends at 2.
                position += length;
            }
            catch (SynthFormatException e)
            {
                // Wrapped here because the helpers know only their own fragment, not which token
                // it came from.
                throw new SynthFormatException($"token {index} \"{token}\": {e.Message}", e);
            }
        }

        totalBeats = position;
        return notes;
    }

    /// <summary>
    /// Parses a drum pattern: each letter strikes the kit entry of that letter for one step,
    /// '.' or '-' rests for a step, '|' checks the bar line, spaces are ignored.
    /// </summary>
    public static IReadOnlyList<PatternHit> ParsePattern(string text, double stepBeats, int beatsPerBar) =>
        ParsePattern(text, stepBeats, beatsPerBar, out _);

    /// <inheritdoc cref="ParsePattern(string, double, int)"/>
    /// <param name="totalBeats">Length of the whole pattern in beats, rests included.</param>
    public static IReadOnlyList<PatternHit> ParsePattern(string text, double stepBeats, int beatsPerBar, out double totalBeats)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepBeats);
        var hits = new List<PatternHit>();
        double position = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) continue;
            if (c == '|')
            {
                CheckBarLine(position, beatsPerBar, $"bar line (character {i + 1})");
                continue;
            }

            if (char.IsAsciiLetter(c))
            {
                double velocity = char.IsUpper(c) ? 1.0 : SoftHitVelocity;
                // 'K' and 'k' strike the same kit entry, stored in lower case; the case decides
                // only the velocity.
                hits.Add(new PatternHit(position, stepBeats, char.ToLowerInvariant(c), velocity));
            }
            else if (c is not ('.' or '-'))
            {
                throw new SynthFormatException($"character {i + 1} '{c}' is not a kit letter, '.', '-' or '|'");
            }

            // Hits and rests each take one step, so with steps of 0.25 beats a bar of four beats
            // needs 16 of them.
            position += stepBeats;
        }

        totalBeats = position;
        return hits;
    }

    /// <summary>Replaces each <c>$name</c> or <c>$name*N</c> with the phrase text (N times).</summary>
    public static string ExpandPhrases(string text, IReadOnlyDictionary<string, string> phrases)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(phrases);
        // Each pass replaces the references now in the text, and those inside the inserted phrases
        // wait for the next pass. Eight levels resolve, since the last pass can still return; a
        // phrase that contains itself never runs out of '$' and reaches the exception below.
        for (int depth = 0; depth <= MaxPhraseDepth; depth++)
        {
            if (!text.Contains('$')) return text;
            text = PhraseReference().Replace(text, m =>
            {
                var name = m.Groups[1].Value;
                if (!phrases.TryGetValue(name, out var phrase))
                    throw new SynthFormatException($"unknown phrase \"${name}\"");
                int count = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 1;
                if (count is < 1 or > 1000)
                    throw new SynthFormatException($"phrase repeat \"{m.Value}\" must be between 1 and 1000");
                var sb = new StringBuilder();
                // The spaces keep a phrase from fusing with its neighbours: without them "$a$b"
                // would join the last note of one to the first of the other.
                for (int i = 0; i < count; i++) sb.Append(' ').Append(phrase).Append(' ');
                return sb.ToString();
            });
        }

        throw new SynthFormatException($"phrases nest more than {MaxPhraseDepth} deep (a phrase probably refers to itself)");
    }

    /// <summary>Parses a note name such as <c>C4</c>, <c>F#5</c> or <c>Bb3</c> to a MIDI number (C4 = 60, A4 = 69).</summary>
    public static int ParsePitch(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new SynthFormatException("missing note name");
        // Semitones above C within the octave. Only capitals are accepted here, as a lower-case
        // 'b' serves as the flat sign.
        int semitone = name[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new SynthFormatException($"unknown note letter '{name[0]}' in \"{name}\" (use C D E F G A B or r)"),
        };
        int i = 1;
        // Accidentals add up, and the octave stays that of the letter: "C##4" is 62 and "Cb4" is
        // 59, one below C4.
        for (; i < name.Length && name[i] is '#' or 'b'; i++)
            semitone += name[i] == '#' ? 1 : -1;
        var octaveText = name[i..];
        // A leading sign is allowed because the lowest octave is -1: "C-1" is MIDI 0.
        if (!int.TryParse(octaveText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new SynthFormatException($"note \"{name}\" needs an octave number, like {name[..i]}4");
        // For "F#5" this is (5 + 1) * 12 + 6 = 78; the highest note that passes the range check is
        // "G9", 127.
        int midi = (octave + 1) * 12 + semitone;
        if (midi is < 0 or > 127) throw new SynthFormatException($"note \"{name}\" is outside the playable range");
        return midi;
    }

    /// <summary>Parses a duration written as a fraction of a whole note (<c>1/8</c>, <c>3/8</c>, <c>1/4.</c>, <c>2</c>) to beats.</summary>
    public static double ParseDuration(string text)
    {
        var body = text;
        // The dot comes off before the fraction is read and applies to all of it: "3/8." is 1.5
        // beats times 1.5, or 2.25.
        bool dotted = body.EndsWith('.');
        if (dotted) body = body[..^1];
        var parts = body.Split('/');
        if (parts.Length > 2 || !TryParsePositive(parts[0], out double numerator))
            throw new SynthFormatException($"bad duration \"{text}\" (write a fraction of a whole note, like 1/8 or 3/16)");
        // Stays 1 when there is no slash, so "2" means two whole notes, or 8 beats.
        double denominator = 1;
        if (parts.Length == 2 && !TryParsePositive(parts[1], out denominator))
            throw new SynthFormatException($"bad duration \"{text}\" (write a fraction of a whole note, like 1/8 or 3/16)");
        double beats = numerator / denominator * BeatsPerWholeNote;
        return dotted ? beats * 1.5 : beats;
    }

    /// <summary>
    /// Zero is refused, so silence has to be written as a rest.
    /// </summary>
    private static double ParseVelocity(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || v <= 0 || v > 1)
            throw new SynthFormatException($"bad velocity \"{text}\" (use a number above 0 and at most 1)");
        return v;
    }

    /// <summary>
    /// Zero fails here, which also keeps ParseDuration from dividing by it. Signs and exponents are
    /// refused, but a decimal point is allowed whatever the machine's culture.
    /// </summary>
    private static bool TryParsePositive(string text, out double value) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && value > 0;

    /// <summary>
    /// Matches the whole body only; an "r" inside a chord goes to ParsePitch and is rejected.
    /// </summary>
    private static bool IsRest(string body) => body is "r" or "R";

    private static (string Body, string? Duration, string? Velocity) SplitToken(string token)
    {
        string? velocity = null;
        int at = token.IndexOf('@');
        if (at >= 0)
        {
            velocity = token[(at + 1)..];
            token = token[..at];
        }

        string? duration = null;
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            duration = token[(colon + 1)..];
            token = token[..colon];
        }

        if (token.Length == 0) throw new SynthFormatException("missing note name");
        return (token, duration, velocity);
    }

    /// <summary>
    /// Any whole number of bars passes, zero included, so a line may open with '|'. With 4 beats a
    /// bar, beat 3.5 is 0.875 bars, 0.125 away from the nearest whole, and throws.
    /// </summary>
    private static void CheckBarLine(double position, int beatsPerBar, string where)
    {
        double bars = position / beatsPerBar;
        if (Math.Abs(bars - Math.Round(bars)) > Epsilon)
            throw new SynthFormatException(
                $"{where} falls at beat {position.ToString(CultureInfo.InvariantCulture)}, " +
                $"which is not on a bar boundary ({beatsPerBar} beats a bar): a bar before it is too long or short");
    }

    private static IEnumerable<string> Tokenize(string text)
    {
        var sb = new StringBuilder();
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || c == '|')
            {
                // A bar line ends the token before it even without a space, so "C4|D4" gives three
                // tokens.
                if (sb.Length > 0) yield return sb.ToString();
                sb.Clear();
                if (c == '|') yield return "|";
            }
            else
            {
                sb.Append(c);
            }
        }

        // The last token has no separator after it and would be lost without this.
        if (sb.Length > 0) yield return sb.ToString();
    }
}
