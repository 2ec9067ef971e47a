namespace OddRoom.Engine.Core;

/// <summary>The root objects of the current scene and those kept across loads, and look-ups over them.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _sceneRoots = new();
    private readonly List<SceneObject> _keptRoots = new();

    public IReadOnlyList<SceneObject> SceneRoots => _sceneRoots;

    public IReadOnlyList<SceneObject> KeptRoots => _keptRoots;

    public void AddSceneRoot(SceneObject root) => _sceneRoots.Add(root);

    public void Keep(SceneObject obj)
    {
        var root = obj.Root;
        if (root.IsKeptAcrossLoads) return;
        root.IsKeptAcrossLoads = true;
        _sceneRoots.Remove(root);
        _keptRoots.Add(root);
    }

    public void Remove(SceneObject obj)
    {
        _sceneRoots.Remove(obj);
        _keptRoots.Remove(obj);
    }

    /// <summary>Keeps the root lists in step with re-parenting: a root that gets a parent leaves them, and the other way round.</summary>
    public void OnParentChanged(SceneObject obj, bool wasRoot)
    {
        if (wasRoot && obj.Parent is not null)
        {
            Remove(obj);
            obj.IsKeptAcrossLoads = false;
        }
        else if (!wasRoot && obj.Parent is null)
        {
            _sceneRoots.Add(obj);
        }
    }

    /// <summary>Every object of the loaded scenes (current scene first, then the kept ones), parents before children.</summary>
    public IEnumerable<SceneObject> All()
    {
        foreach (var r in _sceneRoots.ToArray())
        foreach (var o in r.SelfAndDescendants())
            yield return o;
        foreach (var r in _keptRoots.ToArray())
        foreach (var o in r.SelfAndDescendants())
            yield return o;
    }
}
