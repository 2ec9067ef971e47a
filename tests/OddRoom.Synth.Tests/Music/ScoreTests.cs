/*
 * Follows a YAML score from ScoreReader.Parse, which yields patterns of timed events, to
 * ScoreRenderer.Render, which yields a stereo loop. Most tests use the text in Tiny, either as it
 * stands or with one piece replaced to make it faulty. Changes to Tiny therefore reach the
 * expected beats, notes, error texts and line number in many tests. Rendered audio is judged by
 * ClipAnalysis, by peaks in short windows, or by its encoded bytes.
 */
using OddRoom.Synth.Analysis;
using OddRoom.Synth.Audio;
using OddRoom.Synth.Music;

namespace OddRoom.Synth.Tests.Music;

public class ScoreTests
{
    private const string Tiny = """
        tempo: 120
        time: 4/4
        bars: 2
        instruments:
          lead:
            layers:
              - wave: triangle
                envelope: {attack: 0.01, decay: 0.1, sustain: 0.7, release: 0.6}
          drum:
            note: C2
            layers:
              - bend: [[0, 12], [0.05, 0]]
                envelope: {points: [[0, 0], [0.002, 1], [0.2, 0]]}
          keys:
            layers:
              - envelope: {attack: 0.005, release: 0.3}
        patterns:
          tune:
            bars: 2
            notes: "C5:1 E5 G5:0.5 r:0.5 C6:1 | A4,C5,E5:4"
          beat:
            bars: 1
            hits: "X..x o... x.-. ...."
          arp:
            bars: 1
            chords: "C:2 G/B:2"
            style: arp
            rate: 0.5
            octave: 4
        tracks:
          - {instrument: lead, sequence: "tune"}
          - {instrument: drum, sequence: "beat*2"}
          - {instrument: keys, sequence: "_ arp"}
        send:
          - {type: reverb, size: 0.4, mix: 1}
        """;

    private static Score Parse(string yaml) => ScoreReader.Parse(yaml, "/fixtures/Tiny.yaml");

    [Fact]
    public void Notes_follow_each_other_and_a_length_carries_on_until_changed()
    {
        Pattern tune = Parse(Tiny).Patterns["tune"];

        // The rest after G5 makes no event but takes half a beat, which is why C6 falls on beat 3.
        // E5 has no length of its own and keeps the 1 of C5.
        Assert.Equal([0.0, 1, 2, 3, 4], tune.Events.Select(e => e.Beat));
        Assert.Equal([1.0, 1, 0.5, 1, 4], tune.Events.Select(e => e.Beats));
        // Notes joined by commas form a single event: A4 is 69, C5 is 72 and E5 is 76.
        Assert.Equal([69, 72, 76], tune.Events[^1].Notes);
    }

    [Fact]
    public void A_drum_grid_places_hits_on_its_steps_with_their_strength()
    {
        Pattern beat = Parse(Tiny).Patterns["beat"];

        // Sixteen steps fill a bar of four beats, so a step is 0.25 beats; the spaces take no
        // time. The x at step 3 lands on 0.75 and the - at step 10 on 2.5.
        Assert.Equal([0.0, 0.75, 1, 2, 2.5], beat.Events.Select(e => e.Beat));
        Assert.Equal([1.0, 0.8, 0.6, 0.8, 0.4], beat.Events.Select(e => e.Velocity));
    }

    [Fact]
    public void An_arpeggio_walks_up_each_chord_at_its_rate()
    {
        Pattern arp = Parse(Tiny).Patterns["arp"];
        int[] notes = arp.Events.Select(e => e.Notes.Single()).ToArray();

        Assert.Equal([0.0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], arp.Events.Select(e => e.Beat));
        Assert.True(notes[0] < notes[1] && notes[1] < notes[2]);
        // Two beats at a rate of 0.5 make four notes, one more than the chord has tones, so the
        // fourth starts again at the bottom.
        Assert.Equal(notes[0], notes[3]);
        Assert.Equal([0, 4, 7], notes[..3].Select(n => n % 12).Order());
        Assert.Equal([2, 7, 11], notes[4..7].Select(n => n % 12).Order());
    }

    [Fact]
    public void A_score_renders_a_stereo_loop_of_exactly_its_bars()
    {
        AudioBuffer loop = ScoreRenderer.Render(Parse(Tiny));

        Assert.True(loop.IsLoop);
        Assert.Equal(2, loop.ChannelCount);
        // Eight beats of half a second make 4 seconds. Releases and the reverb tail must not
        // lengthen the loop.
        Assert.Equal(4 * 44100, loop.Frames);
        Assert.Equal(-1.5, ClipAnalysis.Measure(loop).PeakDbfs, 2);
    }

    [Fact]
    public void A_note_ringing_past_the_end_of_the_loop_sounds_again_at_its_start()
    {
        // Silent for the first bar; the note held to the end releases over the seam.
        AudioBuffer loop = ScoreRenderer.Render(Parse("""
            tempo: 120
            bars: 2
            instruments:
              tone:
                layers: [{envelope: {attack: 0.01, release: 0.5}}]
            patterns:
              late: {bars: 2, notes: "r:4 | C5:4"}
            tracks:
              - {instrument: tone, sequence: "late"}
            """));

        ClipMeasurement m = ClipAnalysis.Measure(loop);
        // The note ends with the loop, and its 0.5 s release runs on into the start. The first 0.1
        // s must therefore be audible, while the window from 1.0 to 1.1 s lies after the release
        // and before the note.
        Assert.True(loop.Channels[0].Take(4410).Max(Math.Abs) > 0.2);
        Assert.True(loop.Channels[0].Skip(44100).Take(4410).Max(Math.Abs) < 0.01);
        Assert.False(m.HasSeamClick, $"seam step {m.SeamStep} over {m.SeamLimit}");
    }

    [Fact]
    public void A_score_renders_to_the_same_samples_every_time()
    {
        Assert.Equal(WavFile.Encode(ScoreRenderer.Render(Parse(Tiny))), WavFile.Encode(ScoreRenderer.Render(Parse(Tiny))));
    }

    /// <summary>
    /// In turn: a bar line after 3 beats instead of 4, 12 beats in a pattern of 8, a letter that is
    /// no note, and a length of zero.
    /// </summary>
    [Theory]
    [InlineData("\"C5:1 E5:2 | G5:1\"", "bar line")]
    [InlineData("\"C5:4 E5:4 G5:4\"", "holds 12 beats")]
    [InlineData("\"C5:1 Q5:1\"", "not a note name")]
    [InlineData("\"C5:0 E5:1\"", "must be a number of beats")]
    public void A_faulty_pattern_is_rejected(string notes, string problem)
    {
        // The search text must match Tiny exactly, or nothing is replaced and no error is thrown.
        string yaml = Tiny.Replace("\"C5:1 E5 G5:0.5 r:0.5 C6:1 | A4,C5,E5:4\"", notes, StringComparison.Ordinal);

        var error = Assert.Throws<SynthFormatException>(() => Parse(yaml));

        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.Equal(20, error.Line);
    }

    [Theory]
    [InlineData("tune", "tune tune", "longer than the 2-bar loop")]
    [InlineData("tune", "tuna", "unknown pattern 'tuna'")]
    [InlineData("tune", "tune*x", "not a sequence step")]
    public void A_faulty_arrangement_is_rejected(string from, string to, string problem)
    {
        // Matching the whole sequence entry leaves the pattern's own name, tune, untouched.
        string yaml = Tiny.Replace($"sequence: \"{from}\"", $"sequence: \"{to}\"", StringComparison.Ordinal);

        var error = Assert.Throws<SynthFormatException>(() => Parse(yaml));

        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }
}
