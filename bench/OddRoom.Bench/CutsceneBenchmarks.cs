/*
 * Measures one frame of a looping cutscene built from generated YAML. Setup writes a timeline and
 * a scene into a temporary content folder, registers the custom caption track, loads the scene,
 * starts the voices and steps a few frames; the benchmark then steps the same host again and
 * again. The caption classes supply the custom track: a clip hands its key to a behaviour, and the
 * mixer chooses which behaviour's key is shown.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using OddRoom.Engine.Core;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Sequencing;

namespace OddRoom.Bench;

/// <summary>A subtitle-like custom track: a text key per clip, a mixer picking the last weighted input.</summary>
public sealed class CaptionTrack : SequenceTrack
{
    public override TrackMixer CreateMixer(int inputCount) => new CaptionMixer();
}

public sealed class CaptionClip : SequenceClip
{
    public string key = "";

    public override ClipBehaviour CreateBehaviour() => new CaptionBehaviour { key = key };
}

public sealed class CaptionBehaviour : ClipBehaviour
{
    public string key = "";

    public float LastWeight { get; private set; }

    public override void ProcessFrame(SequenceFrame frame, object? binding) => LastWeight = frame.Weight;
}

public sealed class CaptionMixer : TrackMixer
{
    public string Shown { get; private set; } = "";

    /// <summary>
    /// Later inputs overwrite earlier ones, so where two clips overlap with positive weights the
    /// higher index wins, whatever the size of the weights. With no weighted input the text falls
    /// back to empty.
    /// </summary>
    public override void ProcessFrame(SequenceFrame frame, object? binding)
    {
        var key = "";
        for (var i = 0; i < InputCount; i++)
            if (GetInputWeight(i) > 0f) key = GetInput<CaptionBehaviour>(i)!.key;
        Shown = key;
    }
}

/// <summary>A listener the cutscene's signals call.</summary>
public sealed class CueCounter : Component
{
    public int Cues { get; private set; }

    public void Cue() => Cues++;
}

/// <summary>Costs of a cutscene frame: a sequence player with four kinds of tracks and two dozen looping voices.</summary>
[MemoryDiagnoser]
public class CutsceneBenchmarks
{
    private BenchContent _content = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = new BenchContent();
        var t = new StringBuilder("tracks:\n  - name: Captions\n    type: captions\n    clips:\n");
        // Clips start one second apart but last 1.5, so neighbours overlap for half a second: at
        // 1.2 s both line_0 and line_1 are in range.
        for (var i = 0; i < 20; i++) t.Append("      - {start: ").Append(i).Append(", duration: 1.5, blendIn: 0.25, blendOut: 0.25, key: line_").Append(i).Append("}\n");
        t.Append("  - name: Props\n    type: activation\n    clips:\n");
        for (var i = 0; i < 10; i++) t.Append("      - {start: ").Append(i * 2).Append(", duration: 1}\n");
        t.Append("  - name: Cues\n    type: signals\n    signals:\n");
        // Signals fall at 0.5, 2.5 and so on, in the middle of the Props clips, which cover 0 to
        // 1, 2 to 3 and so on.
        for (var i = 0; i < 10; i++) t.Append("      - {time: ").Append(i * 2 + 0.5).Append(", component: CueCounter, method: Cue}\n");
        _content.Write("Timelines/Cutscene.yaml", t.ToString());

        // The blank line before the closing quotes leaves a newline at the end, so the first
        // appended voice starts on its own line.
        var scene = new StringBuilder("""
            objects:
              - name: Prop
              - name: Director
                components:
                  - type: CueCounter
                  - type: SequencePlayer
                    sequence: Cutscene
                    endAction: Loop
                    bindings: [{track: Props, target: "@Prop"}]

            """);
        for (var i = 0; i < 24; i++) scene.Append("  - name: Voice").Append(i).Append("\n    components: [{type: AudioSource, loop: true}]\n");
        _content.Write("Scenes/Cutscene.yaml", scene.ToString());

        _host = new HeadlessHost(contentRoot: _content.Root, componentAssemblies: [typeof(CueCounter).Assembly]);
        // Binds the type name written in the timeline to its classes, before the scene that plays
        // it is loaded.
        _host.Runtime.Sequencer.RegisterTrack<CaptionTrack, CaptionClip>("captions");
        var clip = new OddRoom.Engine.Audio.AudioClip("Loop", null, 44100, 44100, 1);
        _host.LoadScene("Cutscene");
        foreach (var voice in _host.Runtime.Audio.FindAllVoices())
        {
            voice.Clip = clip;
            voice.Play();
        }
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, since it was opened on the folder deleted next.
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>One frame: 24 voices advance, the player evaluates 40 clips and a mixer and passes signals.</summary>
    [Benchmark]
    public void CutsceneFrame() => _host.Runtime.Step(1f / 60f);
}
