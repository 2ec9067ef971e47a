namespace OddRoom.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. It completes at the end of a later frame (never the frame it was
/// started in). When another load starts before it completes, it is superseded: it reports done
/// and its scene is never shown; the last load started wins.
/// </summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string sceneName, long startFrame, long sequence)
    {
        SceneName = sceneName;
        StartFrame = startFrame;
        Sequence = sequence;
    }

    public string SceneName { get; }

    /// <summary>True once the scene replaced the current one, or the load was superseded.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when a later load took this one's place.</summary>
    public bool IsSuperseded { get; internal set; }

    internal long StartFrame { get; }

    internal long Sequence { get; }
}
