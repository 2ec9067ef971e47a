/*
 * Checks how ChordSymbol turns a chord name into tones, splits off a slash bass, refuses other
 * names and voices a progression. Notes are numbers in semitones, and taking them modulo 12 gives
 * the pitch class, with C as 0. That lets the tests compare tones without fixing their octave.
 */
using OddRoom.Synth.Music;

namespace OddRoom.Synth.Tests.Music;

public class ChordSymbolTests
{
    [Theory]
    [InlineData("C", "C E G")]
    [InlineData("Dm9", "D F A C E")]
    [InlineData("Bbmaj7", "Bb D F A")]
    [InlineData("A7b9", "A C# E G Bb")]
    [InlineData("F#dim", "F# A C")]
    [InlineData("Ebmaj7#11", "Eb G Bb D A")]
    [InlineData("G7sus4", "G C D F")]
    public void A_chord_name_gives_its_tones(string name, string tones)
    {
        Assert.True(ChordSymbol.TryParse(name, out ChordSymbol chord));

        // The sequences are compared in order, so the tones must rise from the root as listed: Dm9
        // gives 2, 5, 9, 0, 4.
        Assert.Equal(tones.Split(' ').Select(PitchClass), chord.RootPosition(4).Select(n => n % 12));
    }

    [Fact]
    public void A_slash_chord_names_its_bass()
    {
        Assert.True(ChordSymbol.TryParse("C/E", out ChordSymbol chord));

        Assert.Equal(4, chord.BassClass);
        Assert.Equal(0, chord.RootClass);
    }

    [Theory]
    [InlineData("H7")]
    [InlineData("Cmaj13")]
    [InlineData("C/X")]
    [InlineData("")]
    public void A_name_that_is_no_chord_is_refused(string name)
    {
        Assert.False(ChordSymbol.TryParse(name, out _));
    }

    [Fact]
    public void Successive_chords_are_voiced_close_to_each_other()
    {
        string[] progression = ["C", "F", "G7", "Am", "Dm7", "G", "C"];
        // The first chord has no predecessor and is voiced around 66 alone; later ones also get
        // the previous voicing.
        IReadOnlyList<int>? previous = null;
        foreach (string name in progression)
        {
            ChordSymbol.TryParse(name, out ChordSymbol chord);
            IReadOnlyList<int> voiced = chord.VoiceNear(66, previous);

            // Every tone of the chord is there, within an octave and a half around the centre.
            Assert.Equal(chord.Intervals.Select(i => (chord.RootClass + i) % 12).Distinct().Order(), voiced.Select(n => n % 12).Distinct().Order());
            Assert.All(voiced, n => Assert.InRange(n, 54, 80));
            // Voices are paired one to one, so the movement is checked between chords with equally
            // many notes.
            if (previous != null && previous.Count == voiced.Count)
            {
                double moved = voiced.Zip(previous.Order()).Average(p => Math.Abs(p.First - p.Second));
                Assert.True(moved <= 3, $"{name} moved {moved} semitones a voice on average");
            }

            previous = voiced;
        }
    }

    /// <summary>
    /// The parser wants an octave, so one is added and then removed by the modulo. A misspelt tone
    /// gives -1, which no real pitch class equals, so the test fails.
    /// </summary>
    private static int PitchClass(string name) => OddRoom.Synth.Dsp.Pitch.TryParseNote(name + "4", out int note) ? note % 12 : -1;
}
