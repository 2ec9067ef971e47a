using System.Numerics;
using OddRoom.Engine.Animation;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Data;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Particles;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Platform;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Scenes;
using OddRoom.Engine.Sequencing;
using OddRoom.Engine.Storage;
using OddRoom.Engine.Tasks;
using OddRoom.Engine.Threading;
using OddRoom.Engine.Tilemaps;
using OddRoom.Engine.Tweens;
using OddRoom.Engine.UI;

namespace OddRoom.Engine.Core;

/// <summary>
/// The engine: the loaded scenes, the objects kept across loads, time, tasks, storage and the
/// backends, and <see cref="Step"/>, which runs one frame in a fixed order.
/// </summary>
public sealed class Runtime
{
    public const string SpritesBundleFileName = "spritesbundle";

    private readonly RenderList _renderList = new();

    public Runtime(RuntimeOptions options)
    {
        Log = options.Log ?? new Logger();
        Content = options.Content;
        DataFolder = options.DataFolder;
        Directory.CreateDirectory(DataFolder);
        StreamingAssetsFolder = options.StreamingAssetsFolder;
        Renderer = options.Renderer;
        Screen = options.Screen ?? new Screen();
        Input = new InputState(options.Input ?? new HeadlessInput());

        Time = new GameTime();
        Tasks = new FrameTaskScheduler(Time);
        Lifecycle = new Lifecycle(this);
        Objects = new ObjectRegistry();
        Builder = new DocumentBuilder(this);
        Injector = new Injector(this);
        Dispatcher = new MainThreadDispatcher(Log);
        Saves = new SaveFiles(DataFolder, Log);
        Prefs = new PrefsStore(Saves);

        ComponentTypes = new ComponentRegistry();
        foreach (var assembly in options.ComponentAssemblies) ComponentTypes.AddAssembly(assembly);

        Sprites = options.Sprites ?? OpenSprites(Path.Combine(StreamingAssetsFolder, SpritesBundleFileName));
        ValueParsers = new ValueParsers();
        ValueParsers.RegisterNamed(name => Sprites.Get(name));
        Audio = new AudioSystem(this, options.Audio ?? new NullAudioDevice());
        Platform = new PlatformServices(this, options.UrlOpener);
        Materials = new MaterialLibrary();
        Materials.LoadFolder(Path.Combine(Content.Root, "Materials"), Content.Relative);
        ValueParsers.RegisterNamed(name => Materials.Find(name));
        Fonts = new FontLibrary();
        Fonts.LoadFolder(Path.Combine(Content.Root, "Fonts"), Content.Relative);
        ValueParsers.RegisterNamed(name => Fonts.Find(name));

        // Animation-phase modules, in the order they advance: tweens, animators, sequence players, particles.
        Tweens = new TweenScheduler(this);
        Animation = new AnimationSystem(this, options.ComponentAssemblies);
        Sequencer = new Sequencer(this);
        Particles = new ParticleSimulation(this);
        Tilemaps = new TilemapSystem(this);

        Templates = new TemplateLibrary(ScanTemplates);
        Scenes = new SceneManager(this, new SceneCatalogue(Content.ScenesFolder));

        // Modules that hook the frame phases, in call order.
        Physics = new PhysicsWorld(this);
        Pointer = new PointerRouter(this);
        UI = new UiSystem(this);
    }

    /// <summary>The runtime the host made current; game code without a component at hand reaches storage and logging through it.</summary>
    public static Runtime? Current { get; private set; }

    public Logger Log { get; }

    public GameTime Time { get; }

    public Screen Screen { get; }

    public ContentFolder Content { get; }

    /// <summary>The player's data folder.</summary>
    public string DataFolder { get; }

    public string StreamingAssetsFolder { get; }

    /// <summary>The save files of the data folder, written at most once per frame.</summary>
    public SaveFiles Saves { get; }

    /// <summary>The key-value preferences store.</summary>
    public PrefsStore Prefs { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public SceneManager Scenes { get; }

    public TemplateLibrary Templates { get; }

    public ComponentRegistry ComponentTypes { get; }

    public ValueParsers ValueParsers { get; }

    public LayerTable Layers { get; } = new();

    /// <summary>The sprites bundle, opened once.</summary>
    public SpriteBundle Sprites { get; }

    public IRenderer Renderer { get; }

    /// <summary>The audio device, the clip library and the voices.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Opening links and quitting.</summary>
    public PlatformServices Platform { get; }
    /// <summary>Shared materials by name (built-in and assets/Materials).</summary>
    public MaterialLibrary Materials { get; }

    /// <summary>Fonts by name (assets/Fonts/fonts.yaml).</summary>
    public FontLibrary Fonts { get; }

    /// <summary>The user interface: canvases, pointer routing, layout.</summary>
    public UiSystem UI { get; }

    /// <summary>Tweens: moves, scales, turns and values over time.</summary>
    public TweenScheduler Tweens { get; }

    /// <summary>Animation clips and state machines, and the animators that run them.</summary>
    public AnimationSystem Animation { get; }

    /// <summary>Sequence files, track types and the sequence players.</summary>
    public Sequencer Sequencer { get; }

    /// <summary>The particle systems and their particles.</summary>
    public ParticleSimulation Particles { get; }

    /// <summary>Tile map layouts by name, and how tile maps get their wall colliders.</summary>
    public TilemapSystem Tilemaps { get; }

    /// <summary>This frame's keyboard and pointer state.</summary>
    public InputState Input { get; }

    /// <summary>Pointer routing to colliders, and the pointer in the world.</summary>
    public PointerRouter Pointer { get; }

    /// <summary>2D physics: bodies, contacts, overlap queries.</summary>
    public PhysicsWorld Physics { get; }

    internal FrameTaskScheduler Tasks { get; }

    internal Lifecycle Lifecycle { get; }

    internal ObjectRegistry Objects { get; }

    internal DocumentBuilder Builder { get; }

    internal Injector Injector { get; }

    /// <summary>The first error the game could not run past; the host stops when it is set.</summary>
    public FatalException? Fatal { get; internal set; }

    /// <summary>Makes this the runtime that static game helpers use.</summary>
    public void MakeCurrent() => Current = this;

    // ----- The frame -----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Step(float deltaTime)
    {
        deltaTime = Math.Clamp(deltaTime, 0f, GameTime.MaxFrameDuration);
        Time.FrameCount++;
        Time.TimeSinceStart += deltaTime;
        Time.DeltaTime = deltaTime;
        Time.FrameDuration = deltaTime;

        // 1. Input: devices are polled, then pointer events are routed by the input module.
        Input.Update();
        FrameStarted?.Invoke();

        // Completions queued by other threads.
        Dispatcher.Drain();

        // 2. Fixed steps for the elapsed time; physics contacts are dispatched inside them.
        Time.FixedAccumulator += deltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= GameTime.FixedStep - 1e-6 && steps < 5)
        {
            Time.FixedAccumulator -= GameTime.FixedStep;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = GameTime.FixedStep;
            Time.FixedStepCount++;
            Lifecycle.RunFixedStep();
            FixedStepRan?.Invoke();
            Tasks.ResumeFixedStepWaiters();
            Time.InFixedStep = false;
            Time.DeltaTime = deltaTime;
        }
        // A long stall is dropped rather than caught up.
        if (steps == 5) Time.FixedAccumulator = 0;

        // 3. First-frame steps of components created since the last frame.
        Lifecycle.RunFirstFrames();

        // 4. Per-frame steps.
        Lifecycle.RunFrame();

        // 5. Frame tasks.
        Tasks.ResumeFrameWaiters();

        // 6. Tweens, animation state machines, sequence players, particles.
        Animate?.Invoke();

        // 7. After-update steps.
        Lifecycle.RunLateFrame();

        // 8. Deferred destruction.
        Lifecycle.DestroyPending();

        // 9. Completion of scene loads.
        Scenes.CompletePendingLoad();

        // 10. Save files changed in this frame are written, each once.
        Saves.Flush();

        // 11. Render, with the pointing hand over anything that can be tapped.
        UpdateCursor();
        _renderList.Build(this);
        Renderer.Render(_renderList);
    }

    private void UpdateCursor()
    {
        var tappable = UI.IsPointerOverControl || Pointer.ColliderUnderPointer is { } collider && PointerRouter.IsTappable(collider.Object);
        Screen.Cursor = tappable ? CursorShape.Pointer : CursorShape.Default;
    }

    /// <summary>Phase 1 of the frame: the input module polls and routes here.</summary>
    public event Action? FrameStarted;

    /// <summary>Inside each fixed step, after the components' fixed steps: physics steps here.</summary>
    public event Action? FixedStepRan;

    /// <summary>Phase 6 of the frame: tweens, animation, sequences and particles advance here.</summary>
    public event Action? Animate;

    /// <summary>
    /// Ends the run: every object of the current scene and every kept object is destroyed now,
    /// so their destroy steps run (managers let go of their static instances there); then the
    /// waiting save writes reach the disk, and the save writer (if any) stops.
    /// </summary>
    public void Shutdown()
    {
        foreach (var root in Objects.SceneRoots.ToArray()) Lifecycle.DestroyNow(root);
        foreach (var root in Objects.KeptRoots.ToArray()) Lifecycle.DestroyNow(root);
        Lifecycle.DestroyPending();
        Saves.Dispose();
        if (Current == this) Current = null;
    }

    // ----- Objects -----

    /// <summary>A new empty object: a root of the current scene, or a child of <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, isPrototype: false);
        if (parent is null) AddLiveRoot(obj);
        else
        {
            parent.AttachChild(obj);
            obj.IsLive = true;
        }
        Lifecycle.RefreshActivation(obj);
        return obj;
    }

    /// <summary>A copy of a template with the template's own placement, as a root or under <paramref name="parent"/> (local placement).</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null) =>
        Place(Builder.BuildTemplate(template, isPrototype: false), parent, null, null);

    /// <summary>A copy of a template at a world position and rotation, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Place(Builder.BuildTemplate(template, isPrototype: false), parent, position, rotation);

    /// <summary>
    /// A copy of the template that <paramref name="prototype"/> belongs to (a component of a
    /// template's stored copy, as data files give them); returns the matching component of the copy.
    /// </summary>
    public T Instantiate<T>(T prototype, Vector3 position, Quaternion rotation, SceneObject? parent = null) where T : Component
    {
        var (template, path, index) = LocatePrototype(prototype);
        var copy = Instantiate(template, position, rotation, parent);
        return Match<T>(copy, path, prototype.GetType(), index);
    }

    /// <summary>As the other prototype form, with the template's own placement.</summary>
    public T Instantiate<T>(T prototype, SceneObject? parent = null) where T : Component
    {
        var (template, path, index) = LocatePrototype(prototype);
        var copy = Instantiate(template, parent);
        return Match<T>(copy, path, prototype.GetType(), index);
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsPrototype) throw new InvalidOperationException("a template's stored copy cannot be destroyed");
        Lifecycle.MarkForDestruction(obj);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public void Destroy(Component component) => Lifecycle.MarkForDestruction(component);

    /// <summary>Keeps an object (its root) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => Objects.Keep(obj);

    /// <summary>The first active object with the tag, in the current scene or among the kept ones.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Objects.All())
            if (o.Tag == tag && o.ActiveInHierarchy && !o.IsDestroyPending) return o;
        return null;
    }

    /// <summary>Every component of a type in the loaded scenes (active objects unless asked otherwise).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Objects.All())
        {
            if (o.IsDestroyPending || (!includeInactive && !o.ActiveInHierarchy)) continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class => (T?)FindFirst(typeof(T), includeInactive);

    public object? FindFirst(Type type, bool includeInactive = false)
    {
        foreach (var o in Objects.All())
        {
            if (o.IsDestroyPending || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Root objects of the current scene.</summary>
    public IReadOnlyList<SceneObject> SceneRoots => Objects.SceneRoots;

    /// <summary>Root objects kept across loads.</summary>
    public IReadOnlyList<SceneObject> KeptRoots => Objects.KeptRoots;

    /// <summary>An object by its path from a root ("Shelf/flower3"), current scene first.</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var root in Objects.SceneRoots.Concat(Objects.KeptRoots))
            if (root.Name == first && root.Find(rest) is { } found) return found;
        return null;
    }

    internal void AddLiveRoot(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants()) o.IsLive = true;
        Objects.AddSceneRoot(root);
    }

    private SceneObject Place(SceneObject copy, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent is null) AddLiveRoot(copy);
        else
        {
            parent.AttachChild(copy);
            foreach (var o in copy.SelfAndDescendants()) o.IsLive = true;
        }
        if (position is { } p) copy.Position = p;
        if (rotation is { } r) copy.Rotation = r;
        Lifecycle.RefreshActivation(copy);
        Injector.InjectInto(copy);
        return copy;
    }

    private static (Template Template, int[] Path, int Index) LocatePrototype(Component prototype)
    {
        var obj = prototype.Object;
        var root = obj.Root;
        if (!obj.IsPrototype || root.PrototypeOf is null)
            throw new ArgumentException($"{prototype.Describe()} is not part of a template's stored copy", nameof(prototype));
        var path = new List<int>();
        for (var o = obj; o.Parent is not null; o = o.Parent) path.Insert(0, IndexOf(o.Parent.Children, o));
        var sameType = obj.Components.Where(c => c.GetType() == prototype.GetType()).ToList();
        return (root.PrototypeOf, path.ToArray(), sameType.IndexOf(prototype));
    }

    private static T Match<T>(SceneObject copy, int[] path, Type exactType, int index) where T : Component
    {
        var o = copy;
        foreach (var i in path) o = o.Children[i];
        return (T)o.Components.Where(c => c.GetType() == exactType).ElementAt(index);
    }

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject item)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == item) return i;
        return -1;
    }

    private SpriteBundle OpenSprites(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"No sprites bundle at {path}; sprites will be missing");
            return SpriteBundle.Empty;
        }
        try
        {
            return SpriteBundle.Open(path);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or System.Text.Json.JsonException)
        {
            Log.Error($"The sprites bundle {path} cannot be opened; sprites will be missing", ex);
            return SpriteBundle.Empty;
        }
    }

    private void ScanTemplates(TemplateLibrary library)
    {
        var folder = Content.TemplatesFolder;
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (library.Contains(name) && library.Find(name)!.File == Content.Relative(file)) continue;
            var shown = Content.Relative(file);
            library.Add(new Template(name, shown, () => DocumentParser.ParseTemplate(this, shown, File.ReadAllText(file))));
        }
    }
}
