/*
 * Takes sound recipes written in YAML through RecipeReader.Parse and RecipeRenderer.Render and
 * checks the resulting buffers. The Render helper joins the two steps and sets the file name,
 * which matters because the noise depends on it. The tests cover repeatable output, level and
 * length, loops, and the errors for faulty recipes, which must name file, line and problem.
 */
using OddRoom.Synth.Analysis;
using OddRoom.Synth.Audio;
using OddRoom.Synth.Recipes;

namespace OddRoom.Synth.Tests.Recipes;

public class RecipeTests
{
    /// <summary>
    /// Mixes noise and dust with a modulated tone, and adds effects on both a layer and the whole,
    /// so that the repeatability test covers many sources of variation at once.
    /// </summary>
    private const string Crackle = """
        peak: -6
        layers:
          - wave: noise
            noise: brown
            envelope: {points: [[0, 0], [0.01, 1], [0.3, 0]]}
            filter: {type: bandpass, cutoff: [[0, 400], [0.3, 3000]], q: 2}
          - wave: dust
            density: 800
            length: 0.2
            effects: [{type: echo, time: 0.05, feedback: 0.4, mix: 0.3}]
          - wave: square
            pitch: A3
            vibrato: {rate: 6, depth: 0.5}
            fm: {ratio: 2, index: 1.5}
            ring: {freq: 30, mix: 0.5}
            start: 0.1
            length: 0.15
        effects:
          - {type: reverb, size: 0.3, mix: 0.2}
          - {type: distortion, drive: 2, mix: 0.3}
        """;

    /// <summary>
    /// Two renders match only under the same name, so callers that compare them leave the default
    /// in place.
    /// </summary>
    private static AudioBuffer Render(string yaml, string name = "Test") =>
        RecipeRenderer.Render(RecipeReader.Parse(yaml, $"/fixtures/{name}.yaml"));

    [Fact]
    public void A_recipe_renders_to_exactly_the_same_samples_every_time()
    {
        byte[] first = WavFile.Encode(Render(Crackle));
        byte[] second = WavFile.Encode(Render(Crackle));

        Assert.Equal(first, second);
    }

    [Fact]
    public void A_recipe_with_another_name_gets_other_noise()
    {
        // The recipe text is identical in both renders, so the file name alone must account for
        // the difference.
        Assert.NotEqual(Render(Crackle, "One").Channels[0], Render(Crackle, "Two").Channels[0]);
    }

    [Fact]
    public void A_rendered_recipe_peaks_at_its_target_and_is_trimmed_after_its_tail()
    {
        AudioBuffer buffer = Render(Crackle);

        Assert.Equal(-6, ClipAnalysis.Measure(buffer).PeakDbfs, 2);
        // The longest layer ends at 0.3 s, so the clip may not be shorter; the upper limit shows
        // that the effect tails are cut off. The near-zero last sample shows that the cut comes
        // after the sound has died away.
        Assert.InRange(buffer.DurationSeconds, 0.3, 1.5);
        Assert.Equal(0, buffer.Channels[0][^1], 3);
    }

    [Fact]
    public void A_recipe_with_a_duration_is_that_long()
    {
        AudioBuffer buffer = Render("""
            duration: 0.8
            layers: [{pitch: 200, length: 2}]
            """);

        // 0.8 * 44100 = 35280 frames: the duration wins over the layer's length of 2 s.
        Assert.Equal(35280, buffer.Frames);
    }

    [Fact]
    public void A_looping_recipe_is_marked_as_a_loop_and_flows_across_its_seam()
    {
        // The tone rings through the end of the pass, so its tail must come back in at the start.
        AudioBuffer buffer = Render("""
            loop: true
            duration: 0.5
            layers:
              - {pitch: 300, start: 0.3, length: 0.3, envelope: {attack: 0.01, release: 0.1}}
            effects: [{type: echo, time: 0.1, feedback: 0.3}]
            """);

        ClipMeasurement measurement = ClipAnalysis.Measure(buffer);
        Assert.True(buffer.IsLoop);
        Assert.Equal(0.5, buffer.DurationSeconds, 6);
        Assert.False(measurement.HasSeamClick, $"seam step {measurement.SeamStep} over {measurement.SeamLimit}");
        // The tone lasts from 0.3 to 0.6 s in a pass of 0.5 s, so at least its last 0.1 s, 4410
        // samples, wraps round. The first 2000 samples lie within that.
        Assert.True(buffer.Channels[0].Take(2000).Max(Math.Abs) > 0.1);
    }

    [Theory]
    [InlineData("layers: [{pitch: 200, colour: red}]", 1, "unknown key 'colour'")]
    [InlineData("layers:\n  - wave: saw\n    length: 1", 2, "needs a 'pitch'")]
    [InlineData("loop: true\nlayers: [{pitch: 200}]", 1, "needs a 'duration'")]
    [InlineData("layers: [{pitch: 200, filter: {type: wobble, cutoff: 100}}]", 1, "'type' must be one of")]
    [InlineData("layers: [{pitch: 200, effects: [{type: flanger}]}]", 1, "unknown effect type 'flanger'")]
    [InlineData("layers: [{pitch: [[0.5, 200], [0.1, 300]]}]", 1, "time order")]
    [InlineData("layers: [{pitch: H4}]", 1, "note name")]
    [InlineData("layers: []", 1, "at least one")]
    public void A_faulty_recipe_is_rejected_with_its_file_and_line(string yaml, int line, string problem)
    {
        var error = Assert.Throws<SynthFormatException>(() => RecipeReader.Parse(yaml, "/fixtures/Bad.yaml"));

        Assert.Equal("/fixtures/Bad.yaml", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }
}
