using System.Reflection;
using OddRoom.Engine.Audio;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Platform;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;

namespace OddRoom.Engine.Core;

/// <summary>What a host gives the runtime: where things are, which components exist, which backends draw.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The packaged content (scenes, templates, game data).</summary>
    public required ContentFolder Content { get; init; }

    /// <summary>The player's data folder (saves, preferences store, log).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Folder of baked files opened at run time (the sprites bundle, audio clips).</summary>
    public string StreamingAssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Assemblies whose component types data files may name; the engine's own is always included.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    public IRenderer Renderer { get; init; } = new HeadlessRenderer();

    /// <summary>Keyboard and pointer; a hand-driven source when none is given.</summary>
    public Input.IInputSource? Input { get; init; }

    /// <summary>A logger to use; by default one with no sinks (the host adds console and file).</summary>
    public Logger? Log { get; init; }

    /// <summary>The screen the renderer draws into; shared with a backend that resizes it.</summary>
    public Screen? Screen { get; init; }

    /// <summary>The sound device; the null device when none is given.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>Opens links in the browser; one that only records them when none is given.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Sprites to use instead of the bundle file (tests, or a host that opened it already).</summary>
    public SpriteBundle? Sprites { get; init; }
}
