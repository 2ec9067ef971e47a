/*
 * Names the kinds of finding; their declaration order is also the order in which AssetValidator
 * lists problems.
 */
namespace OddRoom.AssetBaker.Validation;

/// <summary>What is wrong with the assets.</summary>
public enum ProblemKind
{
    MissingSprite,
    DuplicateSprite,
    MissingSound,
    DuplicateSound,
    MissingClip,
    SilentClip,
    ClippingClip,
    UnreadableClip,
    MissingLocalizationTable,
    MissingLocalizationKey,
    DuplicateLocalizationKey,
    UnknownComponent,
    BadFile,
    SpriteNotOnScenePages,
}
