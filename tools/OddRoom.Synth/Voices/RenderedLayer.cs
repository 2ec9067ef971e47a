namespace OddRoom.Synth.Voices;

/// <summary>A rendered layer: its samples and the frame at which they start in the sound.</summary>
public readonly record struct RenderedLayer(int StartFrame, float[][] Channels)
{
    public int Frames => Channels[0].Length;
}
