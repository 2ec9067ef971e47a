using OddRoom.Engine.Core;
using OddRoom.Engine.Data;

namespace OddRoom.Engine.Scenes;

/// <summary>
/// Loads scenes by name. A direct load replaces the current scene at the end of the frame; an
/// asynchronous one at the end of a later frame. Either way the current scene's objects are
/// destroyed (their destroy steps run), objects kept across loads stay, and the new scene's
/// objects are created, injected and given their first-frame steps before it is first drawn.
/// Waiting save writes are flushed when a load starts and when it completes.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, SceneDocument> _documents = new(StringComparer.Ordinal);
    private readonly List<string> _next = new();
    private PendingLoad? _pending;
    private long _sequence;

    internal SceneManager(Runtime runtime, SceneCatalogue catalogue)
    {
        _runtime = runtime;
        Catalogue = catalogue;
    }

    public SceneCatalogue Catalogue { get; }

    /// <summary>Name of the scene showing now; empty before the first load.</summary>
    public string CurrentSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has replaced the previous one.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Scenes one move away from the current one, nearest first, as the game last said (see
    /// <see cref="SetNextScenes"/>). The renderer prepares their pictures while this one shows.
    /// Cleared when a scene replaces the current one.
    /// </summary>
    public IReadOnlyList<string> NextScenes => _next;

    /// <summary>The scene a load is under way for, before it shows; null when none is.</summary>
    public string? PendingSceneName => _pending?.Name;

    /// <summary>Says which scenes the player can reach from here in one move, nearest first.</summary>
    public void SetNextScenes(IEnumerable<string> scenes)
    {
        _next.Clear();
        foreach (var s in scenes)
            if (!string.IsNullOrEmpty(s) && s != CurrentSceneName && !_next.Contains(s)) _next.Add(s);
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void Load(string name)
    {
        Catalogue.FileOf(name);
        _runtime.Saves.Flush();
        Supersede();
        _pending = new PendingLoad(name, null, ++_sequence);
    }

    /// <summary>Starts loading a scene; it replaces the current one at the end of a later frame.</summary>
    public SceneLoadHandle LoadAsync(string name)
    {
        Catalogue.FileOf(name);
        // What the leaving scene changed is on disk before the next one is read and built.
        _runtime.Saves.Flush();
        // Parse now so the swap itself is quick.
        GetDocument(name);
        Supersede();
        var handle = new SceneLoadHandle(name, _runtime.Time.FrameCount, ++_sequence);
        _pending = new PendingLoad(name, handle, handle.Sequence);
        return handle;
    }

    /// <summary>Loads a scene at once, outside the frame loop (hosts and tests, before the first frame).</summary>
    public void LoadNow(string name)
    {
        Catalogue.FileOf(name);
        _runtime.Saves.Flush();
        Supersede();
        _pending = null;
        Replace(name);
    }

    /// <summary>True while a load has been asked for and not yet applied.</summary>
    public bool IsLoadPending => _pending is not null;

    /// <summary>The frame's scene-load step.</summary>
    internal void CompletePendingLoad()
    {
        if (_pending is not { } load) return;
        if (load.Handle is not null && _runtime.Time.FrameCount <= load.Handle.StartFrame) return;
        _pending = null;
        Replace(load.Name);
        if (load.Handle is not null) load.Handle.IsDone = true;
    }

    /// <summary>The parsed scene file (cached), for checks and tools.</summary>
    internal SceneDocument GetDocument(string name)
    {
        if (_documents.TryGetValue(name, out var doc)) return doc;
        var file = Catalogue.FileOf(name);
        doc = DocumentParser.ParseScene(_runtime, name, _runtime.Content.Relative(file), File.ReadAllText(file));
        _documents[name] = doc;
        return doc;
    }

    private void Supersede()
    {
        if (_pending?.Handle is { } old)
        {
            old.IsSuperseded = true;
            old.IsDone = true;
        }
    }

    private void Replace(string name)
    {
        var document = GetDocument(name);
        foreach (var root in _runtime.Objects.SceneRoots.ToArray()) _runtime.Lifecycle.DestroyNow(root);

        var roots = _runtime.Builder.BuildScene(document);
        CurrentSceneName = name;
        _next.Clear();
        foreach (var root in roots) _runtime.AddLiveRoot(root);
        foreach (var root in roots) _runtime.Lifecycle.RefreshActivation(root);
        foreach (var root in roots) _runtime.Injector.InjectInto(root);
        // The new scene is set up before anyone sees it.
        _runtime.Lifecycle.RunFirstFrames();
        _runtime.Log.Info($"Scene {name} loaded");
        SceneLoaded?.Invoke(name);
        // What the new scene's set-up changed is saved before its first frame.
        _runtime.Saves.Flush();
    }

    private sealed record PendingLoad(string Name, SceneLoadHandle? Handle, long Sequence);
}
