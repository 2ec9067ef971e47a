using System.Reflection;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;

namespace OddRoom.Engine.Animation;

/// <summary>
/// The runtime's animation module: finds clips (<c>*.anim.yaml</c>) and state machines
/// (<c>*.controller.yaml</c>) anywhere under <c>assets/Animations/</c> by file name, reads each
/// once, lets data files name them, and advances the live animators in the animation phase.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;
    private readonly IReadOnlyList<Assembly> _assemblies;
    private readonly List<Animator> _animators = new();
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationStateMachine> _machines = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _clipFiles;
    private Dictionary<string, string>? _machineFiles;
    private StateBehaviourRegistry? _behaviours;

    internal AnimationSystem(Runtime runtime, IReadOnlyList<Assembly> componentAssemblies)
    {
        _runtime = runtime;
        _assemblies = componentAssemblies;
        runtime.ValueParsers.RegisterNamed(FindStateMachine);
        runtime.ValueParsers.RegisterNamed(FindClip);
        runtime.Animate += Advance;
    }

    /// <summary>The folder searched for animation files.</summary>
    public string Folder => Path.Combine(_runtime.Content.Root, "Animations");

    /// <summary>The clip of this name, read on first use; null when there is no such file.</summary>
    /// <exception cref="DataException">The file is not a valid clip.</exception>
    public AnimationClip? FindClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        _clipFiles ??= Index(AnimationFiles.ClipSuffix);
        if (!_clipFiles.TryGetValue(name, out var path)) return null;
        clip = AnimationFiles.ParseClip(name, _runtime.Content.Relative(path), File.ReadAllText(path), _runtime.Sprites);
        _clips[name] = clip;
        return clip;
    }

    /// <summary>The state machine of this name, read on first use (with its clips); null when there is no such file.</summary>
    /// <exception cref="DataException">The file, or a clip it names, is not valid.</exception>
    public AnimationStateMachine? FindStateMachine(string name)
    {
        if (_machines.TryGetValue(name, out var machine)) return machine;
        _machineFiles ??= Index(AnimationFiles.StateMachineSuffix);
        if (!_machineFiles.TryGetValue(name, out var path)) return null;
        machine = AnimationFiles.ParseStateMachine(name, _runtime.Content.Relative(path), File.ReadAllText(path), FindClip,
            () => _behaviours ??= new StateBehaviourRegistry(_assemblies));
        _machines[name] = machine;
        return machine;
    }

    /// <summary>Animators that take part in the animation phase (created, not yet destroyed).</summary>
    public int AnimatorCount => _animators.Count;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Advance()
    {
        var dt = _runtime.Time.DeltaTime;
        // Animators created meanwhile (by a behaviour's callback) start with the next frame.
        var count = _animators.Count;
        for (var i = 0; i < count && i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled || a.Object.IsDestroyPending) continue;
            try
            {
                a.Advance(dt);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"{a.Describe()} threw while animating", ex);
            }
        }
    }

    private Dictionary<string, string> Index(string suffix)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(Folder)) return files;
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(path);
            var name = fileName[..^suffix.Length];
            if (!files.TryAdd(name, path))
                throw new DataException(_runtime.Content.Relative(path), 1, "",
                    $"another file is named {fileName}: {_runtime.Content.Relative(files[name])}; names are unique across the folder");
        }
        return files;
    }
}
