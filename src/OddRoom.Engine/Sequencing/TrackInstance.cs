namespace OddRoom.Engine.Sequencing;

/// <summary>A track as one player runs it: the resolved binding, a behaviour per clip, their weights, the mixer.</summary>
internal sealed class TrackInstance
{
    public TrackInstance(SequenceTrack track, object? binding, ClipBehaviour[] behaviours, TrackMixer? mixer)
    {
        Track = track;
        Binding = binding;
        Behaviours = behaviours;
        Weights = new float[behaviours.Length];
        Active = new bool[behaviours.Length];
        Mixer = mixer;
        mixer?.Connect(Behaviours, Weights, Active);
    }

    public SequenceTrack Track { get; }

    public object? Binding { get; set; }

    public ClipBehaviour[] Behaviours { get; }

    public float[] Weights { get; }

    public bool[] Active { get; }

    public TrackMixer? Mixer { get; }
}
