using System.Numerics;
using OddRoom.Engine.Hosting;
using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Tests.Support;

/// <summary>
/// A throw-away content folder with the scenes and templates a test writes, and a headless host
/// over it whose component types include this test assembly's probes.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly string _root;
    private HeadlessHost? _host;

    public TestWorld()
    {
        _root = Path.Combine(Path.GetTempPath(), "oddroom-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        Directory.CreateDirectory(Path.Combine(_root, "GameData"));
    }

    public string ContentRoot => _root;

    /// <summary>The host's sound device; the null device when left unset.</summary>
    public Engine.Audio.IAudioDevice? Audio { get; set; }

    /// <summary>The host's input source; the hand-driven one when left unset.</summary>
    public Engine.Input.IInputSource? Input { get; set; }

    /// <summary>Frame length of the host, applied when it is created.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Sprites tests may name: "box" (1x1 unit) and "wide" (4x1).</summary>
    public static SpriteBundle TestSprites { get; } = SpriteBundle.FromSprites(
    [
        new Sprite("box", 0, 0, 0, 100, 100, new Vector2(0.5f, 0.5f), 100),
        new Sprite("wide", 0, 0, 100, 400, 100, new Vector2(0.5f, 0.5f), 100),
    ]);

    public TestWorld Scene(string name, string yaml)
    {
        System.IO.File.WriteAllText(Path.Combine(_root, "Scenes", name + ".yaml"), yaml);
        return this;
    }

    public TestWorld Template(string name, string yaml)
    {
        System.IO.File.WriteAllText(Path.Combine(_root, "Templates", name + ".yaml"), yaml);
        return this;
    }

    public TestWorld File(string relativePath, string text)
    {
        var path = Path.Combine(_root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Writes a silent 16-bit WAV clip into the streaming assets' audio folder.</summary>
    public TestWorld Sound(string name, double seconds, int channels = 1, int sampleRate = 44100)
    {
        var path = Path.Combine(_root, "StreamingAssets", "audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, TestSounds.Wav(seconds, channels, sampleRate));
        return this;
    }

    /// <summary>The host, created on first use after the files are written.</summary>
    public HeadlessHost Host => _host ??= new HeadlessHost(
        contentRoot: _root,
        componentAssemblies: [typeof(TestWorld).Assembly],
        sprites: TestSprites,
        streamingAssets: Path.Combine(_root, "StreamingAssets"),
        audio: Audio,
        input: Input)
    {
        FrameTime = FrameTime,
    };

    public void Dispose()
    {
        _host?.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
