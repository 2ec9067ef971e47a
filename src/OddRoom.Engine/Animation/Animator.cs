using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Mathematics;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Animation;

/// <summary>
/// Runs an animation state machine on its object. It starts in the machine's default state when
/// created; each frame (animation phase) the current state's time moves on by the frame's
/// duration × the state's speed, the first transition that holds fires (any-state transitions
/// first), and the current clip is written to the object and its children. A state that is
/// entered writes its first pose at once. Switched off (<see cref="Component.Enabled"/> false) or
/// on an inactive object, it writes nothing and its time stands still; switched back on, it goes
/// on where it was.
/// </summary>
public sealed class Animator : Component
{
    private AnimationStateMachine? _machine;
    private float[] _floats = [];
    private bool[] _triggers = [];
    private int _state = -1;
    private double _time;
    private StateBehaviour[]?[] _behaviours = [];
    private Binding[]?[] _bindings = [];
    private HashSet<string>? _warned;

    /// <summary>The state machine; set in the scene by the file name (<c>controller: Lamp</c>). Setting it restarts the machine.</summary>
    public AnimationStateMachine? Controller
    {
        get => _machine;
        set
        {
            _machine = value;
            _state = -1;
            if (IsCreated && !IsDestroyed) Begin();
        }
    }

    /// <summary>The id of a parameter name, to keep in a static field instead of the name.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a: the same id in every run, unlike string hash codes.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    /// <summary>The current state of a layer; there is one layer, 0.</summary>
    public AnimationStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "an animator has one layer, 0");
        return CurrentState;
    }

    /// <summary>The current state (layer 0); an empty name without a machine.</summary>
    public AnimationStateInfo CurrentState
    {
        get
        {
            if (!EnsureStarted()) return new AnimationStateInfo("", 0f, 0f, false);
            var s = _machine!.States[_state];
            return new AnimationStateInfo(s.Name, (float)(_time / s.Length), s.Length, s.Loop);
        }
    }

    /// <summary>True when the machine has a state of this name.</summary>
    public bool HasState(string stateName) => _machine?.IndexOfState(stateName) >= 0;

    /// <summary>Enters the state now, from its start, even when it is the current one; an unknown name is logged and ignored.</summary>
    public void Play(string stateName)
    {
        if (!EnsureStarted()) return;
        var index = _machine!.IndexOfState(stateName);
        if (index < 0)
        {
            Warn("state " + stateName, $"{Describe()}: the state machine {_machine.Name} has no state {stateName}");
            return;
        }
        Enter(index);
        if (IsActiveAndEnabled) Write();
    }

    public void SetFloat(string name, float value)
    {
        if (Parameter(name, ParameterKind.Float) is var i and >= 0) _floats[i] = value;
    }

    public void SetFloat(int id, float value)
    {
        if (Parameter(id, ParameterKind.Float) is var i and >= 0) _floats[i] = value;
    }

    public float GetFloat(string name) => Parameter(name, ParameterKind.Float) is var i and >= 0 ? _floats[i] : 0f;

    public float GetFloat(int id) => Parameter(id, ParameterKind.Float) is var i and >= 0 ? _floats[i] : 0f;

    /// <summary>Sets a trigger; it stays set until a transition uses it (or <see cref="ResetTrigger(string)"/>).</summary>
    public void SetTrigger(string name)
    {
        if (Parameter(name, ParameterKind.Trigger) is var i and >= 0) _triggers[i] = true;
    }

    public void SetTrigger(int id)
    {
        if (Parameter(id, ParameterKind.Trigger) is var i and >= 0) _triggers[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, ParameterKind.Trigger) is var i and >= 0) _triggers[i] = false;
    }

    /// <summary>True while the trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => Parameter(name, ParameterKind.Trigger) is var i and >= 0 && _triggers[i];

    protected override void OnCreate()
    {
        Runtime.Animation.Register(this);
        EnsureStarted();
    }

    protected override void OnDestroy() => Runtime.Animation.Unregister(this);

    /// <summary>One animation step: time, transitions, then the pose.</summary>
    internal void Advance(float deltaTime)
    {
        if (!EnsureStarted()) return;
        var state = _machine!.States[_state];
        var speed = state.Speed * (state.SpeedParameter >= 0 ? _floats[state.SpeedParameter] : 1f);
        _time += deltaTime * speed;
        var next = FindTransition(state);
        if (next >= 0) Enter(next);
        Write();
    }

    private bool EnsureStarted()
    {
        if (_machine is null) return false;
        if (_state < 0) Begin();
        return _state >= 0;
    }

    private void Begin()
    {
        if (_machine is null)
        {
            _state = -1;
            return;
        }
        var m = _machine;
        _floats = m.Parameters.Select(p => p.Default).ToArray();
        _triggers = new bool[m.Parameters.Count];
        _behaviours = new StateBehaviour[]?[m.States.Count];
        _bindings = new Binding[]?[m.States.Count];
        _state = -1;
        Enter(m.DefaultState);
        if (IsActiveAndEnabled) Write();
    }

    private int FindTransition(AnimationState state)
    {
        var any = _machine!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without a trigger an any-state transition would re-enter its target every frame.
            if (t.To == _state && t.Trigger < 0) continue;
            if (Holds(t, state)) return Take(t);
        }
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i], state)) return Take(own[i]);
        return -1;
    }

    private bool Holds(StateTransition t, AnimationState state)
    {
        if (t.Trigger >= 0 && !_triggers[t.Trigger]) return false;
        if (t.ExitTime is { } exit && _time / state.Length < exit) return false;
        foreach (var c in t.Conditions)
            if (!c.Holds(_floats[c.Parameter])) return false;
        return true;
    }

    private int Take(StateTransition t)
    {
        if (t.Trigger >= 0) _triggers[t.Trigger] = false;
        return t.To;
    }

    private void Enter(int index)
    {
        if (_state >= 0) Notify(_state, enter: false);
        _state = index;
        _time = 0;
        Notify(index, enter: true);
    }

    private void Notify(int stateIndex, bool enter)
    {
        var state = _machine!.States[stateIndex];
        if (state.Behaviours.Count == 0) return;
        var list = _behaviours[stateIndex] ??= CreateBehaviours(state);
        var info = new AnimationStateInfo(state.Name, (float)(_time / state.Length), state.Length, state.Loop);
        foreach (var b in list)
        {
            try
            {
                if (enter) b.OnStateEnter(this, info);
                else b.OnStateExit(this, info);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"the state behaviour {b.GetType().Name} of {state.Name} on {Object.Path} threw", ex);
            }
        }
    }

    private StateBehaviour[] CreateBehaviours(AnimationState state)
    {
        var list = new List<StateBehaviour>();
        foreach (var type in state.Behaviours)
        {
            try
            {
                list.Add((StateBehaviour)Activator.CreateInstance(type)!);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"the state behaviour {type.Name} of {state.Name} cannot be made", ex);
            }
        }
        return list.ToArray();
    }

    // ----- Writing the pose -----

    private readonly record struct Binding(SceneObject? Target, SpriteRenderer? Renderer, UI.CanvasGroup? Group = null);

    private void Write()
    {
        var state = _machine!.States[_state];
        var clip = state.Clip;
        if (clip is null) return;
        var length = clip.Length;
        var t = (float)(state.Loop ? PositiveModulo(_time, length) : Math.Clamp(_time, 0, length));
        var bindings = _bindings[_state] ??= Bind(clip);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Length; i++)
        {
            var b = bindings[i];
            if (b.Target is not { IsDestroyed: false } target) continue;
            var track = tracks[i];
            switch (track.Property)
            {
                case ClipProperty.Position:
                {
                    var v = track.Sample(t);
                    target.LocalPosition = new Vector3(v.X, v.Y, track.WritesZ ? v.Z : target.LocalPosition.Z);
                    break;
                }
                case ClipProperty.Scale:
                {
                    var v = track.Sample(t);
                    target.LocalScale = new Vector3(v.X, v.Y, track.WritesZ ? v.Z : target.LocalScale.Z);
                    break;
                }
                case ClipProperty.Rotation:
                    target.LocalEulerAngles = target.LocalEulerAngles with { Z = track.Sample(t).X };
                    break;
                case ClipProperty.Euler:
                {
                    var v = track.Sample(t);
                    target.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                    break;
                }
                case ClipProperty.Sprite:
                {
                    var sprite = track.Sprites![track.KeyAt(t)];
                    if (b.Renderer is { } r && r.Sprite != sprite) r.Sprite = sprite;
                    break;
                }
                case ClipProperty.Color:
                {
                    var v = track.Sample(t);
                    if (b.Renderer is { } r) r.Color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                }
                case ClipProperty.Alpha:
                    if (b.Renderer is { } ar) ar.Color = ar.Color.WithAlpha(track.Sample(t).X);
                    else if (b.Group is { } g) g.Alpha = track.Sample(t).X;
                    break;
                case ClipProperty.Active:
                    target.SetActive(track.Sample(t).X > 0.5f);
                    break;
            }
        }
    }

    private Binding[] Bind(AnimationClip clip)
    {
        var result = new Binding[clip.Tracks.Length];
        for (var i = 0; i < result.Length; i++)
        {
            var track = clip.Tracks[i];
            var target = Object.Find(track.Path);
            if (target is null)
            {
                Warn("path " + track.Path, $"{Describe()}: the clip {clip.Name} animates {track.Path}, which is not there");
                continue;
            }
            SpriteRenderer? renderer = null;
            // An alpha track also fades a user-interface panel through its group opacity.
            if (track.Property is ClipProperty.Alpha && target.GetComponent<SpriteRenderer>() is null && target.GetComponent<UI.CanvasGroup>() is { } group)
            {
                result[i] = new Binding(target, null, group);
                continue;
            }
            if (track.Property is ClipProperty.Sprite or ClipProperty.Color or ClipProperty.Alpha)
            {
                renderer = target.GetComponent<SpriteRenderer>();
                if (renderer is null)
                {
                    Warn("renderer " + track.Path, $"{Describe()}: the clip {clip.Name} needs a sprite renderer on {target.Path}");
                    continue;
                }
            }
            result[i] = new Binding(target, renderer);
        }
        return result;
    }

    private static double PositiveModulo(double value, double length)
    {
        var r = value % length;
        return r < 0 ? r + length : r;
    }

    // ----- Parameters -----

    private int Parameter(string name, ParameterKind kind) =>
        Check(_machine?.IndexOfParameter(name) ?? -1, name, kind);

    private int Parameter(int id, ParameterKind kind) =>
        Check(_machine?.IndexOfParameter(id) ?? -1, "#" + id, kind);

    private int Check(int index, string shown, ParameterKind kind)
    {
        if (!EnsureStarted()) return -1;
        if (index >= 0 && _machine!.Parameters[index].Kind == kind) return index;
        Warn("parameter " + shown, $"{Describe()}: the state machine {_machine!.Name} has no {kind.ToString().ToLowerInvariant()} parameter {shown}");
        return -1;
    }

    // Each problem is logged once per animator, not every frame.
    private void Warn(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Runtime.Log.Warning(message);
    }
}
