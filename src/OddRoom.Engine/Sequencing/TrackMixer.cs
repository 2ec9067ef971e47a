namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Combines a track's clips each frame. It has one input per clip, in track order, and is
/// processed after them, so what it writes is what shows. An input's weight is 0 while its
/// clip is not playing.
/// </summary>
public abstract class TrackMixer
{
    private ClipBehaviour[] _inputs = [];
    private float[] _weights = [];
    private bool[] _active = [];

    public int InputCount => _inputs.Length;

    /// <summary>The blend weight of input <paramref name="index"/> in this frame.</summary>
    public float GetInputWeight(int index) => _weights[index];

    /// <summary>Whether input <paramref name="index"/>'s clip contains the playhead (its weight may still be 0 at a blend's edge).</summary>
    public bool IsInputActive(int index) => _active[index];

    public ClipBehaviour GetInput(int index) => _inputs[index];

    /// <summary>Input <paramref name="index"/> as the behaviour type the track's clips make, or null if it is another kind.</summary>
    public T? GetInput<T>(int index) where T : ClipBehaviour => _inputs[index] as T;

    /// <summary>One evaluated frame, after every input of the track.</summary>
    public abstract void ProcessFrame(SequenceFrame frame, object? binding);

    internal void Connect(ClipBehaviour[] inputs, float[] weights, bool[] active)
    {
        _inputs = inputs;
        _weights = weights;
        _active = active;
    }
}
