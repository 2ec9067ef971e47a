namespace OddRoom.Engine.Animation;

/// <summary>
/// A keyframed animation read from an <c>*.anim.yaml</c> file: tracks for the animator's object
/// and its children, and a length in seconds. Clips are shared, immutable assets.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, string file, float length, ClipTrack[] tracks)
    {
        Name = name;
        File = file;
        Length = length;
        Tracks = tracks;
    }

    /// <summary>The file name without ".anim.yaml".</summary>
    public string Name { get; }

    /// <summary>The file it was read from, as shown in messages.</summary>
    public string File { get; }

    /// <summary>Length in seconds: the file's <c>length:</c>, else the time of its last key.</summary>
    public float Length { get; }

    internal ClipTrack[] Tracks { get; }

    public override string ToString() => Name;
}
