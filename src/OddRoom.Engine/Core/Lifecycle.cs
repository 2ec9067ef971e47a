using OddRoom.Engine.Logging;

namespace OddRoom.Engine.Core;

/// <summary>
/// Runs the lifecycle steps of components: creation, enable and disable, the first-frame queue,
/// destruction; and keeps the list of live components in creation order for the frame phases.
/// Every call into a component goes through <see cref="Call"/>, which logs what a step throws.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _live = new();
    private readonly Queue<Component> _firstFrameQueue = new();
    private readonly List<SceneObject> _pendingObjects = new();
    private readonly List<Component> _pendingComponents = new();
    private long _nextCreationIndex;
    private bool _hasDestroyedLive;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<Component> Live => _live;

    public int PendingFirstFrames => _firstFrameQueue.Count;

    // ----- Creation and activation -----

    public void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed) return;
        c.IsCreated = true;
        c.CreationIndex = _nextCreationIndex++;
        _live.Add(c);
        Call(c, static x => x.CallCreate(), "creation step");
        if (c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy) Enable(c);
    }

    public void Enable(Component c)
    {
        if (c.IsOnEnableCalled || c.IsDestroyed) return;
        c.IsOnEnableCalled = true;
        Call(c, static x => x.CallEnable(), "enable step");
        if (!c.HasStarted && !c.IsStartQueued)
        {
            c.IsStartQueued = true;
            _firstFrameQueue.Enqueue(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.IsOnEnableCalled) return;
        c.IsOnEnableCalled = false;
        Call(c, static x => x.CallDisable(), "disable step");
    }

    /// <summary>Re-derives active-in-hierarchy below <paramref name="obj"/> and runs the steps that follow from it.</summary>
    public void RefreshActivation(SceneObject obj)
    {
        var now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = now;
        foreach (var c in obj.Components.ToArray())
        {
            if (now)
            {
                if (!c.IsCreated) Create(c);
                else if (c.Enabled) Enable(c);
            }
            else
            {
                Disable(c);
            }
        }
        // Tasks end with deactivation, even if the object comes back on later in the frame.
        if (!now) _runtime.Tasks.StopOwnedBy(obj);
        foreach (var child in obj.Children.ToArray()) RefreshActivation(child);
    }

    /// <summary>Runs the queued first-frame steps, including those of components created meanwhile.</summary>
    public void RunFirstFrames()
    {
        while (_firstFrameQueue.Count > 0)
        {
            var c = _firstFrameQueue.Dequeue();
            c.IsStartQueued = false;
            if (c.HasStarted || c.IsDestroyed || c.Object.IsDestroyPending) continue;
            // Switched off meanwhile: queued again when it comes back on.
            if (!c.IsActiveAndEnabled) continue;
            c.HasStarted = true;
            Call(c, static x => x.CallFirstFrame(), "first-frame step");
        }
    }

    // ----- Per-frame phases -----

    public void RunFrame() => RunPhase(static h => h.HasFrame, static c => c.CallFrame(), "per-frame step");

    public void RunFixedStep() => RunPhase(static h => h.HasFixedStep, static c => c.CallFixedStep(), "fixed step");

    public void RunLateFrame() => RunPhase(static h => h.HasLateFrame, static c => c.CallLateFrame(), "after-update step");

    private void RunPhase(Func<ComponentHooks, bool> has, Action<Component> step, string what)
    {
        // Components created during the phase wait for their first frame anyway.
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if (!has(c.Hooks) || !c.HasStarted || !c.IsActiveAndEnabled || c.Object.IsDestroyPending) continue;
            Call(c, step, what);
        }
    }

    // ----- Destruction -----

    public void MarkForDestruction(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        foreach (var o in obj.SelfAndDescendants()) o.IsDestroyPending = true;
        _pendingObjects.Add(obj);
    }

    public void MarkForDestruction(Component c)
    {
        if (c.IsDestroyed || _pendingComponents.Contains(c)) return;
        _pendingComponents.Add(c);
    }

    /// <summary>The end-of-frame step: everything marked during the frame goes now.</summary>
    public void DestroyPending()
    {
        // Destroy steps may destroy more; keep going until nothing is left.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            var components = _pendingComponents.ToArray();
            _pendingComponents.Clear();
            foreach (var c in components) DestroyComponentNow(c);
            var objects = _pendingObjects.ToArray();
            _pendingObjects.Clear();
            foreach (var o in objects) DestroyNow(o);
        }
        if (_hasDestroyedLive)
        {
            _live.RemoveAll(c => c.IsDestroyed);
            _hasDestroyedLive = false;
        }
    }

    /// <summary>Destroys an object and its descendants at once (scene unloads, end of frame).</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
        {
            o.IsDestroyPending = true;
            foreach (var c in o.Components) Disable(c);
        }
        foreach (var o in all)
        {
            _runtime.Tasks.StopOwnedBy(o);
            foreach (var c in o.Components.ToArray()) FinishComponent(c);
        }
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
        }
        _runtime.Objects.Remove(obj);
        obj.DetachFromParent();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        _runtime.Tasks.StopOwnedBy(c);
        FinishComponent(c);
        c.Object.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // Only a component that was created hears about its end.
        if (c.IsCreated) Call(c, static x => x.CallDestroy(), "destroy step");
        c.IsDestroyed = true;
        _hasDestroyedLive = true;
    }

    // ----- Calls -----

    public void Call(Component c, Action<Component> step, string what)
    {
        try
        {
            step(c);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"{c.Describe()} threw in its {what}", ex);
            if (ex is FatalException fatal) _runtime.Fatal ??= fatal;
        }
    }
}
