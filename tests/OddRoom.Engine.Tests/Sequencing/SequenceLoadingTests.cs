/*
 * Checks how sequence files are read into tracks, clips and signals, and how mistakes in them or
 * in their use are reported. Read writes a file, registers the probe track type and asks the
 * sequencer for the sequence, which parses it. File mistakes throw a DataException carrying file
 * and line, and a scene that names a missing sequence fails to load. A binding to a missing track
 * is only logged.
 */
using OddRoom.Engine.Data;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Sequencing;

public sealed class SequenceLoadingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Registration comes before Find, because track type names are resolved while the file is
    /// parsed and "probe" would otherwise be unknown. Parsing errors surface from this call.
    /// </summary>
    private Sequence? Read(string yaml)
    {
        _world.File("Timelines/T.yaml", yaml);
        _world.Host.Runtime.Sequencer.RegisterTrack<ProbeTrack, ProbeClip>("probe");
        return _world.Host.Runtime.Sequencer.Find("T");
    }

    [Fact]
    public void A_sequence_file_gives_tracks_clips_signals_and_its_length()
    {
        var sequence = Read("""
            tracks:
              - name: Subtitles
                type: probe
                clips:
                  - {start: 1, duration: 3, blendIn: 0.5, blendOut: 0.25, key: intro_1, name: first}
              - name: Control
                type: signals
                signals:
                  - {time: 6, component: SequenceJournal, method: Note, arg: done}
            """);

        Assert.NotNull(sequence);
        // The length is the latest moment in any track: the clip ends at 1 + 3 = 4, but the signal
        // at 6 comes later.
        Assert.Equal(6f, sequence.Duration);
        var clip = Assert.IsType<ProbeClip>(Assert.Single(sequence.FindTrack("Subtitles")!.Clips));
        // End is worked out from start and duration. The key member belongs to ProbeClip itself
        // and is filled from the YAML key of the same name.
        Assert.Equal((1f, 4f, 0.5f, 0.25f, "intro_1", "first"), (clip.Start, clip.End, clip.BlendIn, clip.BlendOut, clip.key, clip.Name));
        var signal = Assert.Single(((SignalTrack)sequence.FindTrack("Control")!).Signals);
        // The component name is already resolved to its type, and the argument is held as an
        // object, hence the cast for the comparison.
        Assert.Equal((6f, typeof(SequenceJournal), "Note", (object)"done"), (signal.Time, signal.ComponentType, signal.Method, signal.Argument!));
        // Read once: every player shares it.
        Assert.Same(sequence, _world.Host.Runtime.Sequencer.Find("T"));
    }

    [Theory]
    [InlineData("tracks:\n  - {name: A, type: nosuch}", 2, "unknown track type nosuch")]
    [InlineData("tracks:\n  - name: A\n    type: probe\n    clips:\n      - {start: 0, duration: 1, colour: red}", 5, "ProbeClip has no member colour")]
    [InlineData("tracks:\n  - name: A\n    type: probe\n    clips:\n      - {start: 0}", 5, "a clip needs duration:")]
    [InlineData("tracks:\n  - name: A\n    type: probe\n    clips:\n      - {start: 0, duration: 1, blendIn: 0.75, blendOut: 0.5}", 5, "longer than the clip")]
    [InlineData("tracks:\n  - name: A\n    type: probe\n    clips:\n      - {start: -1, duration: 1}", 5, "start: is 0 or later")]
    [InlineData("tracks:\n  - {name: A, type: probe}\n  - {name: A, type: activation}", 3, "a track named A exists already")]
    [InlineData("tracks:\n  - name: A\n    type: signals\n    signals:\n      - {time: 1, component: Nope, method: Ping}", 5, "unknown component type Nope")]
    [InlineData("tracks:\n  - name: A\n    type: signals\n    signals:\n      - {time: 1, component: SequenceJournal, method: Shout}", 5, "has no public void method Shout")]
    [InlineData("tracks:\n  - name: A\n    type: signals\n    signals:\n      - {time: 1, component: SequenceJournal, method: Count, arg: many}", 5, "'many' is not a whole number")]
    [InlineData("tracks:\n  - name: A\n    type: signals\n    signals:\n      - {time: 1, component: SequenceJournal, method: Note}", 5, "takes an argument")]
    [InlineData("tracks:\n  - name: A\n    type: activation\n    signals: []", 4, "signals: belong to a track of type signals")]
    [InlineData("tracks:\n  - name: A\n    type: audio\n    clips:\n      - {start: 0, duration: 1, clip: Nothing}", 5, "unknown AudioClip Nothing")]
    [InlineData("tracks:\n  - name: A\n    type: animation\n    clips:\n      - {start: 0, duration: 1}", 5, "needs animation:")]
    [InlineData("tracks:\n  - name: A\n    type: animation\n    clips:\n      - {start: 0, animation: Dance}", 5, "unknown AnimationClip Dance")]
    [InlineData("length: 3\ntracks: []", 1, "unknown sequence key length")]
    public void A_mistake_in_a_sequence_file_fails_with_the_file_and_line(string yaml, int line, string problem)
    {
        var error = Assert.Throws<DataException>(() => Read(yaml));
        // The path is reported relative to the content root, with forward slashes.
        Assert.Equal("assets/Timelines/T.yaml", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_naming_a_missing_sequence_fails_to_load()
    {
        _world.Scene("S", """
            objects:
              - name: Director
                components: [{type: SequencePlayer, sequence: Outro}]
            """);
        // No Outro file is written, so the reference cannot be resolved and loading stops there,
        // before the player could run.
        var error = Assert.Throws<DataException>(() => _world.Host.LoadScene("S"));
        Assert.Contains("unknown Sequence Outro", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_binding_to_a_track_the_sequence_lacks_is_reported_when_the_player_starts()
    {
        // The track and the target object both exist under the name Door; only the binding's track
        // name is wrong, so the log entry can come from nothing else.
        _world.File("Timelines/T.yaml", "tracks:\n  - {name: Door, type: activation, clips: [{start: 0, duration: 1}]}");
        _world.Scene("S", """
            objects:
              - name: Door
              - name: Director
                components:
                  - type: SequencePlayer
                    sequence: T
                    bindings: [{track: Dor, target: "@Door"}]
            """);
        // Loading must not throw here. It also starts the player, so the message is in the log
        // without stepping a frame.
        _world.Host.LoadScene("S");
        Assert.True(_world.Host.Log.Contains("has no track Dor"));
    }
}
