using OddRoom.Engine.Tasks;

namespace OddRoom.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> when the component is created on an active object, or when its object first becomes active;</item>
/// <item><see cref="OnEnable"/> after creation and whenever the component or its object is switched back on;</item>
/// <item><see cref="OnFirstFrame"/> once, before its first <see cref="OnFrame"/>;</item>
/// <item><see cref="OnFixedStep"/> on each fixed step, <see cref="OnFrame"/> each frame, <see cref="OnLateFrame"/> after the frame's animation;</item>
/// <item><see cref="OnDisable"/> when switched off; <see cref="OnDestroy"/> when destroyed at the end of a frame or with its scene.</item>
/// </list>
/// Inactive objects and disabled components get no steps. An exception thrown by any step is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>The runtime the object lives in.</summary>
    public Runtime Runtime => Object.Runtime;

    /// <summary>Game time of the runtime.</summary>
    protected GameTime Time => Object.Runtime.Time;

    /// <summary>Switches the component's steps on or off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Object is null || !IsCreated || IsDestroyed || !Object.ActiveInHierarchy) return;
            if (value) Runtime.Lifecycle.Enable(this);
            else Runtime.Lifecycle.Disable(this);
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsCreated && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>True once destroyed; a destroyed component gets no further calls.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False once destroyed or while its destruction is pending; "live" in the sense the game asks.</summary>
    public bool IsAlive => !IsDestroyed && !Object.IsDestroyPending;

    internal bool IsCreated;
    internal bool IsOnEnableCalled;
    internal bool HasStarted;
    internal bool IsStartQueued;
    internal long CreationIndex;
    internal ComponentHooks Hooks = null!;

    internal bool CanRunTasks => !IsDestroyed && !Object.IsDestroyed && !Object.IsDestroyPending && Object.ActiveInHierarchy;

    /// <summary>Creation step: the component exists and its fields are set; other objects of its scene exist too.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    /// <summary>Runs once before the component's first per-frame step.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Per-frame step.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Fixed step, 50 times per second of game time.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>After-update step: after the frame's tasks, tweens and animation.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>The component is going away (its object was destroyed or its scene unloaded).</summary>
    protected virtual void OnDestroy() { }

    // The frame loop calls the protected hooks through these.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallFirstFrame() => OnFirstFrame();
    internal void CallFrame() => OnFrame();
    internal void CallFixedStep() => OnFixedStep();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallDestroy() => OnDestroy();

    /// <summary>Starts a frame task owned by this component; its first step runs now.</summary>
    public FrameTask StartTask(IEnumerator<Wait> routine) => Runtime.Tasks.Start(this, routine);

    /// <summary>Stops every frame task this component started.</summary>
    public void StopAllTasks() => Runtime.Tasks.StopOwnedBy(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>"Type on Path/To/Object", for log lines.</summary>
    public string Describe() => GetType().Name + " on " + (Object?.Path ?? "(no object)");

    public override string ToString() => Describe();
}
