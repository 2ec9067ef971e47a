namespace OddRoom.State;

/// <summary>Where the player is: the selected scene and the detail scenes to go back through.</summary>
public sealed class ScenePrefs
{
    /// <summary>Oldest first; the last entry is the top.</summary>
    public List<SceneModel> detailSceneStack = new();

    public SceneModel? selectedScene;

    public void PushDetailSceneToStack(SceneModel scene)
    {
        detailSceneStack ??= new List<SceneModel>();
        detailSceneStack.Add(scene);
    }

    /// <summary>Removes and returns the top; none when the stack is empty.</summary>
    public SceneModel? PopDetailSceneFromStack()
    {
        if (detailSceneStack is not { Count: > 0 }) return null;
        var top = detailSceneStack[^1];
        detailSceneStack.RemoveAt(detailSceneStack.Count - 1);
        return top;
    }
}
