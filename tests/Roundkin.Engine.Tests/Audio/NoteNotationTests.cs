/*
 * Pins down the text notation for music: pitch names to MIDI numbers, durations to beats, note
 * lists to timed events, and named phrases to the notes they stand for. Phrases are expanded to
 * plain text first, and that text then goes through ParseNotes.
 */
using Roundkin.Engine.Audio.Synthesis;

namespace Roundkin.Engine.Tests.Audio;

public class NoteNotationTests
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    public void PitchNamesAreMidiNumbers(string name, int midi) => Assert.Equal(midi, NoteNotation.ParsePitch(name));

    [Theory]
    [InlineData("1/4", 1.0)]
    [InlineData("1/8", 0.5)]
    [InlineData("1/4.", 1.5)]
    [InlineData("3/16", 0.75)]
    [InlineData("1", 4.0)]
    public void DurationsAreFractionsOfAWholeNote(string text, double beats) => Assert.Equal(beats, NoteNotation.ParseDuration(text));

    [Fact]
    public void DurationsCarryOverAndRestsTakeTime()
    {
        // D4 and the rest take over 1/8, half a beat each: C4 starts at 0, D4 at 0.5, the rest
        // fills 1 to 1.5, and the one-beat chord ends at 2.5.
        var notes = NoteNotation.ParseNotes("C4:1/8 D4 r E4+G4:1/4@0.5", 4, out double total);

        Assert.Equal(new[] { 0.0, 0.5, 1.5 }, notes.Select(n => n.StartBeat));
        Assert.Equal(new[] { 64, 67 }, notes[2].Pitches);
        Assert.Equal(0.5, notes[2].Velocity);
        Assert.Equal(2.5, total);
    }

    [Theory]
    [InlineData("C4:1/4 D4 E4 | F4")] // bar line after three beats
    [InlineData("H4")]
    [InlineData("C4:1/0")]
    [InlineData("C4@2")]
    public void BadNotationSaysWhere(string text)
    {
        var e = Assert.Throws<SynthFormatException>(() => NoteNotation.ParseNotes(text, 4));
        Assert.Contains("token", e.Message);
    }

    [Fact]
    public void PhrasesExpandWithRepeats()
    {
        var phrases = new Dictionary<string, string> { ["a"] = "C4 D4", ["b"] = "$a*2 E4" };

        // $b becomes C4 D4 C4 D4 E4, and F4 makes six.
        Assert.Equal(6, NoteNotation.ParseNotes(NoteNotation.ExpandPhrases("$b F4", phrases), 4).Count);
        Assert.Throws<SynthFormatException>(() => NoteNotation.ExpandPhrases("$nope", phrases));
    }
}
