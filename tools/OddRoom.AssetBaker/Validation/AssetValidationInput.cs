using OddRoom.Engine.Rendering;

namespace OddRoom.AssetBaker.Validation;

/// <summary>
/// What to validate. Every input may be missing: a check whose input does not exist yet is
/// skipped with a note; a check whose input exists and is wrong reports a problem.
/// </summary>
public sealed record AssetValidationInput
{
    /// <summary>The assets folder: Scenes/, Templates/, Animations/, Timelines/, GameData/, Sprites/.</summary>
    public required string AssetsFolder { get; init; }

    /// <summary>The baked sprites; when absent, the sprite names are those of the SVG sources.</summary>
    public SpriteBundle? Sprites { get; init; }

    /// <summary>The baked clips (audio/&lt;name&gt;.wav); when absent, clips are not checked.</summary>
    public string? AudioFolder { get; init; }

    /// <summary>Which component members hold names; by default the engine's components only.</summary>
    public AssetSchema Schema { get; init; } = AssetSchema.ForEngine();

    /// <summary>Sound names the code plays (its constants), checked against the sound table.</summary>
    public IReadOnlyCollection<string> SoundNamesInCode { get; init; } = [];

    /// <summary>Localisation keys the code looks up, checked against every table.</summary>
    public IReadOnlyCollection<string> LocalizationKeysInCode { get; init; } = [];

    /// <summary>Sprite names the code asks for.</summary>
    public IReadOnlyCollection<string> SpriteNamesInCode { get; init; } = [];

    /// <summary>A clip whose RMS is below this is silent. Matches the synthesiser's own check.</summary>
    public double SilenceFloorDbfs { get; init; } = -45;

    /// <summary>A clip whose peak reaches this clips: the largest 16-bit sample, just under 0 dBFS.</summary>
    public double ClippingDbfs { get; init; } = 20 * Math.Log10(32767.0 / 32768.0);
}
