using OddRoom.Engine.Core;
using OddRoom.Engine.Sequencing;

namespace OddRoom.Engine.Tests.Support;

/// <summary>A component tracks and signals write to: "what@time".</summary>
public class SequenceJournal : Component
{
    public List<string> Lines { get; } = new();

    public void Note(string word) => Lines.Add(word);

    public void Count(int n) => Lines.Add("count " + n);

    public void Scale(float f) => Lines.Add("scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Ping() => Lines.Add("ping");
}

/// <summary>A custom track of the kind games add: bound to a component, clips with a text field, a mixer.</summary>
public sealed class ProbeTrack : SequenceTrack
{
    public override Type BindingType => typeof(SequenceJournal);

    public override TrackMixer CreateMixer(int inputCount) => new ProbeMixer(inputCount);
}

public sealed class ProbeClip : SequenceClip
{
    public string key = "";

    public override ClipBehaviour CreateBehaviour() => new ProbeBehaviour { key = key };
}

public sealed class ProbeBehaviour : ClipBehaviour
{
    public string key = "";

    /// <summary>(playhead, weight) of every processed frame.</summary>
    public List<(float Time, float Weight)> Frames { get; } = new();

    private static void Write(object? binding, string line) => (binding as SequenceJournal)?.Lines.Add(line);

    public override void OnClipStart(SequenceFrame frame, object? binding) => Write(binding, $"start {key}");

    public override void ProcessFrame(SequenceFrame frame, object? binding)
    {
        Frames.Add((frame.Time, frame.Weight));
        Write(binding, $"frame {key}");
    }

    public override void OnClipEnd(SequenceFrame frame, object? binding) => Write(binding, $"end {key}");

    public override void OnPlayerPaused(object? binding) => Write(binding, $"paused {key}");

    public override void OnPlayerResumed(object? binding) => Write(binding, $"resumed {key}");
}

public sealed class ProbeMixer(int inputCount) : TrackMixer
{
    public int CreatedWith { get; } = inputCount;

    /// <summary>Playhead and every input's weight, per processed frame.</summary>
    public List<(float Time, float[] Weights)> Frames { get; } = new();

    public override void ProcessFrame(SequenceFrame frame, object? binding)
    {
        var weights = new float[InputCount];
        for (var i = 0; i < InputCount; i++) weights[i] = GetInputWeight(i);
        Frames.Add((frame.Time, weights));
        (binding as SequenceJournal)?.Lines.Add("mix");
    }
}

/// <summary>A component that poses its object itself: records what it is asked for.</summary>
public sealed class SamplerProbe : Component, IAnimationSampler
{
    public List<string> Samples { get; } = new();

    public void SampleAnimation(Engine.Animation.AnimationClip clip, float time, float weight) =>
        Samples.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{clip.Name} {time} {weight}"));
}
