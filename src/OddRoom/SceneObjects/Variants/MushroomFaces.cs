namespace OddRoom.SceneObjects.Variants;

/// <summary>The mushroom faces' rules, with no scene object: which looks are angry, when the pill shows, how long a face shakes.</summary>
public static class MushroomFaces
{
    /// <summary>Sprite names of the angry looks carry the word "angry".</summary>
    public static bool IsAngry(string? spriteName) => spriteName is not null && spriteName.Contains("angry", StringComparison.Ordinal);

    /// <summary>
    /// What a face's new look does to the pill: true shows it, false hides it, none leaves it (any
    /// face but the one that matters).
    /// </summary>
    public static bool? PillShows(int mushroomId, int variantIndex, int correctMushroomFaceId, int correctVariantIndex) =>
        mushroomId != correctMushroomFaceId ? null : variantIndex == correctVariantIndex;

    /// <summary>Shake passes for the angry sound: its length over one pass, cut to a whole number.</summary>
    public static int ShakeRepeats(float clipSeconds, float shakePeriodTime) =>
        shakePeriodTime > 0 && clipSeconds > 0 ? (int)(clipSeconds / shakePeriodTime) : 0;
}
