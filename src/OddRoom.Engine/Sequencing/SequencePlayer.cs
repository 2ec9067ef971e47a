using OddRoom.Engine.Core;
using OddRoom.Engine.Data;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// Plays a sequence on the scene: tracks are bound to scene objects by name
/// (<c>bindings: [{track: Subtitles, target: "@Canvas/Subtitle"}]</c>), and the playhead moves in
/// game time in the frame's animation phase. Each evaluated frame runs, track by track, the
/// behaviours of the clips under the playhead and then the track's mixer; signals the playhead
/// passed fire after that. The first evaluation after starting or resuming is at the playhead
/// itself; the playhead moves from the next one on. Deactivating its object stops it.
/// </summary>
public sealed class SequencePlayer : Component
{
    private readonly Dictionary<string, object?> _codeBindings = new(StringComparer.Ordinal);
    private Sequence? _sequence;
    private TrackInstance[]? _instances;
    private SequencePlayerState _state;
    private float _time;
    private float _signalsDoneUpTo = float.NegativeInfinity;
    // The first evaluation after starting, resuming or a jump is at the playhead itself.
    private bool _holdNextAdvance;
    private bool _endReported;
    // Bumped whenever the playhead jumps or the player stops, so a loop over clips or signals can tell it must not go on.
    private int _jumps;

    /// <summary>The sequence played; changing it stops the player.</summary>
    public Sequence? Sequence
    {
        get => _sequence;
        set
        {
            if (ReferenceEquals(value, _sequence)) return;
            Stop();
            _sequence = value;
            _instances = null;
        }
    }

    /// <summary>Track bindings from the scene file; read each time the player starts from a stop.</summary>
    public List<SequenceBinding> Bindings { get; set; } = new();

    /// <summary>Starts playing before the player's first frame.</summary>
    public bool PlayOnStart { get; set; } = true;

    public SequenceEndAction EndAction { get; set; } = SequenceEndAction.Hold;

    /// <summary>Calls bound in the scene file for when the playhead reaches the end (each pass, when looping).</summary>
    public EventList OnEnd { get; set; } = new();

    /// <summary>The player started or went on after a pause.</summary>
    public event Action<SequencePlayer>? Played;

    public event Action<SequencePlayer>? Paused;

    public event Action<SequencePlayer>? Stopped;

    /// <summary>The playhead reached the end: once when holding or stopping, each pass when looping.</summary>
    public event Action<SequencePlayer>? Ended;

    public SequencePlayerState State => _state;

    public bool IsPlaying => _state == SequencePlayerState.Playing;

    public bool IsPaused => _state == SequencePlayerState.Paused;

    /// <summary>The playhead in seconds. Setting it jumps there (signals in between do not fire); a playing player is evaluated there this frame.</summary>
    public float CurrentTime
    {
        get => _time;
        set
        {
            _time = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, Duration);
            _signalsDoneUpTo = _time == 0f ? float.NegativeInfinity : _time;
            _jumps++;
            if (_time < Duration) _endReported = false;
            if (_state == SequencePlayerState.Playing) _holdNextAdvance = true;
        }
    }

    public float Duration => _sequence?.Duration ?? 0f;

    /// <summary>Starts from the playhead (the start, after a stop); resumes when paused; nothing while playing.</summary>
    public void Play()
    {
        if (_sequence is null || !IsActiveAndEnabled) return;
        if (_state == SequencePlayerState.Playing) return;
        if (_state == SequencePlayerState.Paused)
        {
            Resume();
            return;
        }
        Build();
        _state = SequencePlayerState.Playing;
        _holdNextAdvance = true;
        _endReported = false;
        if (_time == 0f) _signalsDoneUpTo = float.NegativeInfinity;
        Raise(Played, "played");
    }

    /// <summary>Holds the playhead; nothing unless playing.</summary>
    public void Pause()
    {
        if (_state != SequencePlayerState.Playing) return;
        _state = SequencePlayerState.Paused;
        ForActiveClips(ClipCall.Paused);
        Raise(Paused, "paused");
    }

    /// <summary>Goes on after a pause; nothing unless paused.</summary>
    public void Resume()
    {
        if (_state != SequencePlayerState.Paused) return;
        _state = SequencePlayerState.Playing;
        _holdNextAdvance = true;
        ForActiveClips(ClipCall.Resumed);
        Raise(Played, "played");
    }

    /// <summary>Ends the clips under the playhead and rewinds to the start; nothing when stopped.</summary>
    public void Stop()
    {
        if (_state == SequencePlayerState.Stopped) return;
        EndActiveClips();
        _state = SequencePlayerState.Stopped;
        _time = 0f;
        _signalsDoneUpTo = float.NegativeInfinity;
        _jumps++;
        Raise(Stopped, "stopped");
    }

    /// <summary>Runs the clips and mixers at the playhead now, in any state (after setting <see cref="CurrentTime"/> on a paused player).</summary>
    public void Evaluate()
    {
        if (_sequence is null) return;
        if (_instances is null) Build();
        EvaluateAt(_time, 0f);
    }

    /// <summary>Binds a track in code: a scene object (the track takes what it needs of it), a component, or null to unbind.</summary>
    public void SetBinding(string track, object? target)
    {
        _codeBindings[track] = target;
        if (_instances is null) return;
        foreach (var instance in _instances)
            if (instance.Track.Name == track) instance.Binding = ResolveCodeBinding(instance.Track, target);
    }

    /// <summary>The mixer this player made for a track, or null (no such track, no mixer, not started yet).</summary>
    public TrackMixer? GetMixer(string track) => _instances?.FirstOrDefault(i => i.Track.Name == track)?.Mixer;

    /// <summary>The behaviours this player made for a track's clips, in clip order; empty before it first starts.</summary>
    public IReadOnlyList<ClipBehaviour> GetClipBehaviours(string track) =>
        _instances?.FirstOrDefault(i => i.Track.Name == track)?.Behaviours ?? [];

    /// <summary>What the track is bound to while the player runs, or null.</summary>
    public object? GetBinding(string track) => _instances?.FirstOrDefault(i => i.Track.Name == track)?.Binding;

    protected override void OnEnable() => Runtime.Sequencer.Add(this);

    protected override void OnFirstFrame()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        Runtime.Sequencer.Remove(this);
    }

    /// <summary>The animation-phase step: moves the playhead by the frame's game time and evaluates.</summary>
    internal void Advance()
    {
        if (_state != SequencePlayerState.Playing || _sequence is null) return;
        var deltaTime = _holdNextAdvance ? 0f : Runtime.Time.DeltaTime;
        _holdNextAdvance = false;
        var duration = Duration;
        var from = _time;
        var to = from + deltaTime;
        if (to < duration)
        {
            MoveTo(to, deltaTime);
            return;
        }

        if (EndAction == SequenceEndAction.Loop && duration > 0f)
        {
            var jumps = _jumps;
            FireSignals(duration);
            if (jumps != _jumps) return;
            ReportEnd();
            if (jumps != _jumps || _state != SequencePlayerState.Playing) return;
            EndActiveClips();
            var wrapped = to % duration;
            _time = wrapped;
            _signalsDoneUpTo = float.NegativeInfinity;
            MoveTo(wrapped, deltaTime);
            return;
        }

        MoveTo(duration, duration - from);
        if (_endReported || _state != SequencePlayerState.Playing) return;
        _endReported = true;
        if (EndAction == SequenceEndAction.Stop) Stop();
        ReportEnd();
    }

    private void MoveTo(float time, float moved)
    {
        _time = time;
        var jumps = _jumps;
        EvaluateAt(time, moved);
        if (jumps == _jumps) FireSignals(time);
    }

    private void Build()
    {
        var sequence = _sequence!;
        foreach (var b in Bindings)
            if (sequence.FindTrack(b.Track) is null)
                Runtime.Log.Error($"{Describe()}: the sequence {sequence.Name} has no track {b.Track} to bind");

        var instances = new TrackInstance[sequence.Tracks.Count];
        for (var t = 0; t < instances.Length; t++)
        {
            var track = sequence.Tracks[t];
            var binding = _codeBindings.TryGetValue(track.Name, out var coded)
                ? ResolveCodeBinding(track, coded)
                : track.ResolveBinding(this, Bindings.Find(b => b.Track == track.Name)?.Target);

            var behaviours = new ClipBehaviour[track.Clips.Count];
            for (var i = 0; i < behaviours.Length; i++)
            {
                ClipBehaviour behaviour;
                try
                {
                    behaviour = track.Clips[i].CreateBehaviour();
                }
                catch (Exception ex)
                {
                    Runtime.Log.Error($"{Describe()}: {track.Clips[i]} of track {track.Name} could not create its behaviour", ex);
                    behaviour = new ClipBehaviour();
                }
                behaviour.Clip = track.Clips[i];
                behaviours[i] = behaviour;
            }

            TrackMixer? mixer = null;
            try
            {
                mixer = track.CreateMixer(behaviours.Length);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"{Describe()}: track {track.Name} could not create its mixer", ex);
            }
            instances[t] = new TrackInstance(track, binding, behaviours, mixer);
        }
        _instances = instances;
    }

    private object? ResolveCodeBinding(SequenceTrack track, object? target)
    {
        switch (target)
        {
            case null:
                return null;
            case SceneObject obj:
                return track.ResolveBinding(this, obj);
            case Component c when track.BindingType == typeof(SceneObject):
                return c.Object;
            default:
                if (track.BindingType.IsInstanceOfType(target)) return target;
                Runtime.Log.Error($"{Describe()}: track {track.Name} binds a {track.BindingType.Name}, not a {target.GetType().Name}");
                return null;
        }
    }

    private void EvaluateAt(float time, float moved)
    {
        if (_instances is null) return;
        var duration = Duration;
        var jumps = _jumps;
        foreach (var instance in _instances)
        {
            var clips = instance.Track.Clips;
            var binding = instance.Binding;
            for (var i = 0; i < clips.Count; i++)
            {
                var clip = clips[i];
                // Clips are half-open, except that the last frame of the sequence keeps the clips that end there.
                var active = time >= clip.Start && (time < clip.End || (time >= duration && clip.End >= duration));
                var weight = active ? clip.WeightAt(time) : 0f;
                instance.Weights[i] = weight;
                var frame = new SequenceFrame(this, time, moved, weight, time - clip.Start, clip.Duration);
                var behaviour = instance.Behaviours[i];
                if (active != instance.Active[i])
                {
                    instance.Active[i] = active;
                    Call(instance, behaviour, active ? ClipCall.Start : ClipCall.End, frame, binding);
                    if (jumps != _jumps) return;
                }
                if (active) Call(instance, behaviour, ClipCall.Frame, frame, binding);
                if (jumps != _jumps) return;
            }
            if (instance.Mixer is { } mixer)
            {
                var frame = new SequenceFrame(this, time, moved, 1f, time, duration);
                try
                {
                    mixer.ProcessFrame(frame, binding);
                }
                catch (Exception ex)
                {
                    Runtime.Log.Error($"{Describe()}: the mixer of track {instance.Track.Name} threw", ex);
                }
                if (jumps != _jumps) return;
            }
        }
    }

    private void FireSignals(float upTo)
    {
        if (_instances is null || upTo <= _signalsDoneUpTo) return;
        var from = _signalsDoneUpTo;
        _signalsDoneUpTo = upTo;

        List<(SequenceSignal Signal, TrackInstance Track)>? due = null;
        foreach (var instance in _instances)
        {
            if (instance.Track is not SignalTrack track) continue;
            foreach (var s in track.Signals)
                if (s.Time > from && s.Time <= upTo) (due ??= new()).Add((s, instance));
        }
        if (due is null) return;
        // Earlier signals first; among equal times, the track order of the file (the sort is stable).
        var ordered = due.OrderBy(d => d.Signal.Time).ToList();

        var jumps = _jumps;
        foreach (var (signal, instance) in ordered)
        {
            Fire(signal, instance);
            if (jumps != _jumps) return;
        }
    }

    private void Fire(SequenceSignal signal, TrackInstance instance)
    {
        var target = instance.Binding as SceneObject;
        var component = target?.GetComponent(signal.ComponentType) as Component;
        if (component is null)
        {
            Runtime.Log.Error($"{Describe()}: signal {signal} of track {instance.Track.Name} has no {signal.ComponentType.Name} on {target?.Path ?? "(nothing)"}");
            return;
        }
        try
        {
            var (call, _) = EventList.Bind(component, signal.Method, signal.Argument, message => new InvalidOperationException(message));
            call();
        }
        catch (Exception ex)
        {
            Runtime.Log.Error($"{Describe()}: signal {signal} threw", ex);
        }
    }

    private void EndActiveClips()
    {
        if (_instances is null) return;
        foreach (var instance in _instances)
        {
            for (var i = 0; i < instance.Behaviours.Length; i++)
            {
                if (!instance.Active[i]) continue;
                instance.Active[i] = false;
                instance.Weights[i] = 0f;
                var clip = instance.Track.Clips[i];
                var frame = new SequenceFrame(this, _time, 0f, 0f, _time - clip.Start, clip.Duration);
                Call(instance, instance.Behaviours[i], ClipCall.End, frame, instance.Binding);
            }
        }
    }

    private void ForActiveClips(ClipCall call)
    {
        if (_instances is null) return;
        foreach (var instance in _instances)
        {
            for (var i = 0; i < instance.Behaviours.Length; i++)
                if (instance.Active[i]) Call(instance, instance.Behaviours[i], call, default, instance.Binding);
        }
    }

    private void ReportEnd()
    {
        Raise(Ended, "ended");
        OnEnd.Invoke();
    }

    private void Call(TrackInstance instance, ClipBehaviour behaviour, ClipCall call, SequenceFrame frame, object? binding)
    {
        try
        {
            switch (call)
            {
                case ClipCall.Start: behaviour.OnClipStart(frame, binding); break;
                case ClipCall.Frame: behaviour.ProcessFrame(frame, binding); break;
                case ClipCall.End: behaviour.OnClipEnd(frame, binding); break;
                case ClipCall.Paused: behaviour.OnPlayerPaused(binding); break;
                case ClipCall.Resumed: behaviour.OnPlayerResumed(binding); break;
            }
        }
        catch (Exception ex)
        {
            Runtime.Log.Error($"{Describe()}: {behaviour.Clip} of track {instance.Track.Name} threw in its {call} call", ex);
        }
    }

    private void Raise(Action<SequencePlayer>? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<SequencePlayer>)handler)(this);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"{Describe()}: a listener of \"{what}\" threw", ex);
            }
        }
    }

    private enum ClipCall
    {
        Start,
        Frame,
        End,
        Paused,
        Resumed,
    }
}
