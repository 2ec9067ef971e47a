namespace OddRoom.State;

/// <summary>A scene of the catalogue: its id and name.</summary>
public sealed class SceneModel
{
    public int sceneId = -1;
    public string sceneName = "";

    public SceneModel(int sceneId, string sceneName)
    {
        this.sceneId = sceneId;
        this.sceneName = sceneName;
    }

    private SceneModel() { }

    public override string ToString() => $"{sceneId} {sceneName}";
}
