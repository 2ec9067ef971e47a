using System.Numerics;
using System.Reflection;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Physics;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Hosting;

/// <summary>
/// Runs the engine without a window for tests: a fresh data folder, hand-driven input, a null
/// renderer and a clock that only moves when stepped. Pointer helpers work in world units or on
/// objects by path; they press and release through the real input path.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;

    public HeadlessHost(
        string? contentRoot = null,
        string? dataFolder = null,
        IEnumerable<Assembly>? componentAssemblies = null,
        SpriteBundle? sprites = null,
        string? streamingAssets = null,
        IAudioDevice? audio = null,
        IInputSource? input = null)
    {
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "oddroom-test-" + Guid.NewGuid().ToString("N"));
        Log = new MemoryLogSink();
        var logger = new Logger();
        logger.AddSink(Log);
        Input = new HeadlessInput();
        Renderer = new HeadlessRenderer();
        Runtime = new Runtime(new RuntimeOptions
        {
            Content = contentRoot is null ? ContentFolder.Default() : new ContentFolder(contentRoot),
            DataFolder = DataFolder,
            ComponentAssemblies = componentAssemblies?.ToList() ?? [],
            Renderer = Renderer,
            Input = input ?? Input,
            Log = logger,
            Sprites = sprites,
            StreamingAssetsFolder = streamingAssets ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
            Audio = audio,
        });
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    public string DataFolder { get; }

    /// <summary>Every line the runtime logged.</summary>
    public MemoryLogSink Log { get; }

    /// <summary>The hand-driven input the pointer and key helpers use; the runtime reads it unless another source was given.</summary>
    public HeadlessInput Input { get; }

    public HeadlessRenderer Renderer { get; }

    /// <summary>Length of one stepped frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>Steps whole frames until at least this much game time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Runtime.Time.TimeSinceStart + seconds - 1e-9;
        while (Runtime.Time.TimeSinceStart < end) Runtime.Step(FrameTime);
    }

    /// <summary>Loads a scene at once (as at start-up).</summary>
    public void LoadScene(string name) => Runtime.Scenes.LoadNow(name);

    /// <summary>The object at a path from a root; fails the test when there is none.</summary>
    public SceneObject Find(string path) =>
        Runtime.FindByPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    // ----- Pointer -----

    /// <summary>Where a world point shows on the screen, through the main camera.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var camera = Camera.Main(Runtime) ?? throw new InvalidOperationException("no main camera in the scene");
        return camera.WorldToScreen(world);
    }

    /// <summary>Puts the pointer on a world point and presses; the one frame this steps routes the press.</summary>
    public void PressAt(Vector3 world)
    {
        Input.PointerPosition = ToScreen(world);
        Input.IsPrimaryHeld = true;
        Step();
    }

    /// <summary>Moves the held pointer to a world point and steps one frame (one drag event).</summary>
    public void DragTo(Vector3 world)
    {
        Input.PointerPosition = ToScreen(world);
        Step();
    }

    /// <summary>Releases the pointer where it is now; the one frame this steps routes the release.</summary>
    public void Release()
    {
        Input.IsPrimaryHeld = false;
        Step();
    }

    /// <summary>A press and release on a world point: two frames, no drag in between.</summary>
    public void TapAt(Vector3 world)
    {
        PressAt(world);
        Release();
    }

    /// <summary>A press and release on an object: on the centre of its first live collider, else on its position.</summary>
    public void Tap(string path) => TapAt(PointOf(Find(path)));

    /// <summary>Presses on an object as <see cref="Tap"/> aims, and holds.</summary>
    public void Press(string path) => PressAt(PointOf(Find(path)));

    private static Vector3 PointOf(SceneObject obj) =>
        obj.GetComponents<Collider>().FirstOrDefault(c => c.IsActiveAndEnabled)?.WorldCenter ?? obj.Position;

    // ----- User interface -----

    /// <summary>Where the centre of an object's user-interface rectangle shows on the screen.</summary>
    public Vector2 UiScreenPoint(string path)
    {
        var rect = Get<UI.RectTransform>(path).CanvasRect;
        return Runtime.UI.CanvasToScreen(rect.Center);
    }

    /// <summary>Puts the pointer on the centre of a user-interface rectangle and presses; routed in the next frame.</summary>
    public void PressUi(string path)
    {
        Input.PointerPosition = UiScreenPoint(path);
        Input.IsPrimaryHeld = true;
        Step();
    }

    /// <summary>A press and release on the centre of a user-interface rectangle.</summary>
    public void TapUi(string path)
    {
        PressUi(path);
        Release();
    }

    /// <summary>Moves the pointer (held or not) to a screen point over one frame.</summary>
    public void MovePointer(Vector2 screen)
    {
        Input.PointerPosition = screen;
        Step();
    }

    // ----- Keys -----

    /// <summary>Holds a key for one frame and lets it go in the next.</summary>
    public void PressKey(Key key)
    {
        Input.HoldKey(key);
        Step();
        Input.ReleaseKey(key);
        Step();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        if (!_ownsDataFolder) return;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
