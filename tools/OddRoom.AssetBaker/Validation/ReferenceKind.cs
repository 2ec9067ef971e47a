namespace OddRoom.AssetBaker.Validation;

/// <summary>What a name in a data file refers to.</summary>
public enum ReferenceKind
{
    /// <summary>A sprite in the sprites bundle.</summary>
    Sprite,

    /// <summary>A baked audio clip, audio/&lt;name&gt;.wav.</summary>
    Clip,

    /// <summary>An entry of the sound table, played by name.</summary>
    SoundName,

    /// <summary>A key of the localisation tables.</summary>
    LocalizationKey,

    /// <summary>A template (Templates/**/NAME.yaml); gathered for the page lists, not counted as a checked name.</summary>
    Template,
}
