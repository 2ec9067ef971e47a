/*
 * Runs a seven-second subtitle sequence in a small world built from text and checks the text and
 * the panel alpha it produces. The constructor writes the language tables, the timeline and the
 * scene, then registers the track types, all before a test calls Load. Most tests then place the
 * playhead with At and read Text and Alpha, while one lets the sequence play frame by frame.
 */
using OddRoom.Cutscenes;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.UI;
using OddRoom.Interaction;
using OddRoom.State;
using OddRoom.Tests.Support;

namespace OddRoom.Tests.Cutscenes;

/// <summary>The subtitle track on a small sequence: which text shows and how opaque its panel is.</summary>
public sealed class SubtitleTrackTests : IDisposable
{
    // Frames of 1/16 s keep every playhead time exact.
    private const float Frame = 0.0625f;

    private readonly GameWorld _world = new();

    public SubtitleTrackTests()
    {
        // Each line is a key, a bar and a text. Key c is left out of the German table below, which
        // gives the missing-key test its case.
        _world.Write("GameData/localization_en.csv", "a|First line\nb|Second line\nc|Third line\n");
        _world.Write("GameData/localization_de.csv", "a|Erste Zeile\nb|Zweite Zeile\n");
        // a fades in over half a second; b overlaps a's end and blends in over a second; a gap; c.
        _world.Write("Timelines/Subs.yaml", """
            duration: 7
            tracks:
              - name: subtitles
                type: SubtitleTrack
                clips:
                  - {start: 1, duration: 2, blendIn: 0.5, subtitleLocalizedKey: a}
                  - {start: 2.5, duration: 2, blendIn: 1, blendOut: 0.5, subtitleLocalizedKey: b}
                  - {start: 5.5, duration: 1, subtitleLocalizedKey: c}
            """);
        // The track is bound to the text, while the alpha is read from the panel above it. The
        // panel starts at alpha 1, so a reading of 0 can only come from the track at work.
        _world.SceneWithCamera("Subs", """
              - name: sequence
                components:
                  - type: SequencePlayer
                    sequence: Subs
                    bindings: [{track: subtitles, target: "@ui/panel/text"}]
              - name: ui
                components: [{type: Canvas}]
                children:
                  - name: panel
                    components:
                      - {type: RectTransform, sizeDelta: [800, 100]}
                      - {type: CanvasGroup, alpha: 1}
                    children:
                      - name: text
                        components:
                          - {type: RectTransform, sizeDelta: [700, 80]}
                          - {type: TextField, fontSize: 30}
                          - {type: LocalizedTextController, localizedString: ""}
            """);
        _world.Manager<GlobalPrefsManager>();
        // Has to come before a scene is loaded or a sequence parsed, because both name the
        // SubtitleTrack type.
        GameSetup.RegisterSequenceTracks(_world.Runtime);
        _world.Host.FrameTime = Frame;
    }

    public void Dispose() => _world.Dispose();

    private SequencePlayer Player => _world.Host.Get<SequencePlayer>("sequence");

    private string Text => _world.Host.Get<TextField>("ui/panel/text").Text ?? "";

    private float Alpha => _world.Host.Get<CanvasGroup>("ui/panel").Alpha;

    /// <summary>
    /// The single step after loading lets the scene start. The sequence then plays by itself
    /// whenever the host steps.
    /// </summary>
    private void Load()
    {
        _world.Host.LoadScene("Subs");
        _world.Host.Step();
    }

    /// <summary>
    /// Moves the playhead and evaluates at once without stepping the host, so the result can be
    /// read straight away at exactly that time.
    /// </summary>
    private void At(float time)
    {
        Player.CurrentTime = time;
        Player.Evaluate();
    }

    /// <summary>
    /// The alphas follow from the clip times. At 2.75, b is 0.25 seconds into its one-second
    /// blend-in, giving 0.25, though a still has full weight until 3. At 4.25, b has 0.25 of its
    /// 0.5 seconds of blend-out left, giving 0.5.
    /// </summary>
    [Theory]
    // Before the first clip and in the gap: an empty text on a clear panel.
    [InlineData(0.5f, "", 0f)]
    [InlineData(5.0f, "", 0f)]
    // a blends in over half a second, then holds.
    [InlineData(1.25f, "First line", 0.5f)]
    [InlineData(1.5f, "First line", 1f)]
    [InlineData(2.0f, "First line", 1f)]
    // Where a and b overlap, b shows at its own weight even while a is at full weight.
    [InlineData(2.75f, "Second line", 0.25f)]
    [InlineData(3.0f, "Second line", 0.5f)]
    // b alone, falling over its blend-out.
    [InlineData(3.5f, "Second line", 1f)]
    [InlineData(4.25f, "Second line", 0.5f)]
    [InlineData(6.0f, "Third line", 1f)]
    public void The_later_clip_with_weight_shows_at_its_own_weight_and_a_gap_shows_nothing(float time, string text, float alpha)
    {
        Load();
        At(time);
        Assert.Equal(text, Text);
        Assert.Equal(alpha, Alpha, 4);
    }

    [Fact]
    public void A_clip_with_a_blend_in_shows_its_text_from_its_first_frame_as_the_panel_comes_up()
    {
        Load();
        var seen = new List<(float Time, string Text, float Alpha)>();
        while (Player.CurrentTime < 1.75f)
        {
            _world.Host.Step();
            seen.Add((Player.CurrentTime, Text, Alpha));
        }
        // The frame at exactly 1 counts as before the clip: the blend-in has weight 0 there, so
        // neither text nor panel shows.
        Assert.All(seen.Where(s => s.Time <= 1f), s => Assert.Equal(("", 0f), (s.Text, s.Alpha)));
        var fading = seen.Where(s => s.Time > 1f && s.Time <= 1.5f).ToList();
        // Half a second in frames of 0.0625 makes eight, from 1.0625 to 1.5. Their alpha rises in
        // a straight line, for example 0.5 at 1.25.
        Assert.Equal(8, fading.Count);
        Assert.All(fading, s => Assert.Equal("First line", s.Text));
        Assert.All(fading, s => Assert.Equal((s.Time - 1f) / 0.5f, s.Alpha, 4));
        Assert.Equal(1f, seen[^1].Alpha);
    }

    [Fact]
    public void The_text_is_looked_up_each_frame_so_a_new_language_shows_at_once_and_a_missing_key_shows_nothing()
    {
        Load();
        At(2f);
        Assert.Equal("First line", Text);
        GlobalPrefsManager.SetLanguage(LocalizationManager.Language.GERMAN);
        // One frame further on and still inside clip a, so the German text can only come from a
        // new lookup, not from a new clip.
        At(2.0625f);
        Assert.Equal("Erste Zeile", Text);
        // c is missing from the German table: the clip plays on an empty text.
        At(6f);
        Assert.Equal("", Text);
        // A missing key empties the text but does not hide the panel, whose alpha still follows
        // the weight of the clip.
        Assert.Equal(1f, Alpha);
    }

    [Fact]
    public void A_track_bound_to_nothing_changes_nothing()
    {
        Load();
        Player.SetBinding("subtitles", null);
        // Both values differ from what a bound track would write at 2 seconds, First line and
        // alpha 1, so any write would show.
        _world.Host.Get<TextField>("ui/panel/text").Text = "left alone";
        _world.Host.Get<CanvasGroup>("ui/panel").Alpha = 0.7f;
        At(2f);
        Assert.Equal("left alone", Text);
        Assert.Equal(0.7f, Alpha);
    }

    [Fact]
    public void Each_clip_gets_its_key_and_the_mixer_one_input_per_clip_in_track_order()
    {
        Load();
        Assert.Equal(["a", "b", "c"], Player.GetClipBehaviours("subtitles").Cast<SubtitleBehaviour>().Select(b => b.localizedKey));
        var mixer = Assert.IsType<SubtitleTrackMixer>(Player.GetMixer("subtitles"));
        Assert.Equal(3, mixer.InputCount);
        // The object at the bound path also carries a text field. The track has to pick the
        // controller, since that is what looks up the key.
        Assert.IsType<LocalizedTextController>(Player.GetBinding("subtitles"));
    }

    [Fact]
    public void A_subtitle_clip_without_a_key_is_refused_with_its_file_and_line()
    {
        // Parsed straight from text. The path is passed along only so that the message can name
        // it, and no such file is needed.
        var ex = Assert.Throws<Engine.Data.DataException>(() => _world.Runtime.Sequencer.Parse("Bad", """
            tracks:
              - name: subtitles
                type: SubtitleTrack
                clips:
                  - {start: 0, duration: 1}
            """, "Timelines/Bad.yaml"));
        Assert.Contains("subtitleLocalizedKey", ex.Message, StringComparison.Ordinal);
        Assert.Contains("Timelines/Bad.yaml", ex.Message, StringComparison.Ordinal);
    }
}
