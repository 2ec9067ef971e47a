using Color = OddRoom.Puzzles.AlienPuzzleModel.Color;
using PicturePart = OddRoom.Puzzles.AlienPuzzleModel.PicturePart;

namespace OddRoom.Puzzles;

/// <summary>
/// The colouring's rules on a model, without a scene: the solution, which colours the palette
/// offers, what a part is painted, when the picture counts as solved, and the model file's check.
/// Each change reports whether the model really changed, so callers save only then.
/// </summary>
public static class AlienPuzzleRules
{
    /// <summary>The separator between a part's name and the rest of its object's name ("alien5_left").</summary>
    public const char Separator = '_';

    /// <summary>The toolbox item that paints the parts.</summary>
    public const int BrushId = 17;

    /// <summary>What every part must be painted: four parts of each real colour, never EMPTY.</summary>
    public static IReadOnlyList<PicturePart> CorrectVariants { get; } =
    [
        new("alien1", Color.BLUE), new("alien2", Color.YELLOW), new("alien3", Color.RED), new("alien4", Color.GREEN),
        new("alien5", Color.BLUE), new("alien6", Color.YELLOW), new("alien7", Color.GREEN), new("alien8", Color.RED),
        new("alien9", Color.YELLOW), new("alien10", Color.GREEN), new("alien11", Color.YELLOW), new("alien12", Color.RED),
        new("alien13", Color.BLUE), new("alien14", Color.BLUE), new("alien15", Color.GREEN), new("alien16", Color.RED),
    ];

    /// <summary>The part an object stands for: its name up to the first separator, or the whole name.</summary>
    public static string BaseName(string objectName)
    {
        var cut = objectName.IndexOf(Separator);
        return cut < 0 ? objectName : objectName[..cut];
    }

    /// <summary>The sprite of a part in a colour: "alien7" and GREEN give "alien7_green".</summary>
    public static string SpriteName(string baseName, Color color) => baseName + Separator + ColorName(color);

    public static string ColorName(Color color) => color.ToString().ToLowerInvariant();

    public static bool IsColorAvailable(AlienPuzzleModel? model, Color color) =>
        model is { activeColors.Count: > 0 } && model.activeColors.Contains(color);

    /// <summary>Adds a colour to the palette's offer once; true when it was not offered before.</summary>
    public static bool EnableColor(AlienPuzzleModel model, Color color)
    {
        if (model.activeColors.Contains(color)) return false;
        model.activeColors.Add(color);
        return true;
    }

    /// <summary>The colour a part was last painted, EMPTY for a part never seen.</summary>
    public static Color GetColorByPart(AlienPuzzleModel model, string partName) =>
        model.pictureParts.FirstOrDefault(p => string.Equals(p.partName, partName, StringComparison.Ordinal))?.color ?? Color.EMPTY;

    /// <summary>Paints a part, recording it the first time; true when that changed the model.</summary>
    public static bool SetColorByPart(AlienPuzzleModel model, Color color, string partName)
    {
        var part = model.pictureParts.FirstOrDefault(p => string.Equals(p.partName, partName, StringComparison.Ordinal));
        if (part is null)
        {
            model.pictureParts.Add(new PicturePart(partName, color));
            return true;
        }
        if (part.color == color) return false;
        part.color = color;
        return true;
    }

    /// <summary>
    /// True when every recorded part has a row in the solution and its colour. A part the solution
    /// does not name fails the picture: only real parts may record themselves.
    /// </summary>
    public static bool IsSolution(IEnumerable<PicturePart> parts, IReadOnlyList<PicturePart>? solution = null) =>
        parts.All(p => (solution ?? CorrectVariants).FirstOrDefault(c => c.partName == p.partName) is { } row && row.color == p.color);

    /// <summary>Marks the picture solved when it is; true on the change. A solved picture stays solved.</summary>
    public static bool CheckCorrectSolution(AlienPuzzleModel model, IReadOnlyList<PicturePart>? solution = null)
    {
        if (model.isPuzzleSolved || !IsSolution(model.pictureParts, solution)) return false;
        model.isPuzzleSolved = true;
        return true;
    }

    /// <summary>The model file's check: known colours, each offered once, each part named once.</summary>
    public static string? ProblemOf(AlienPuzzleModel model)
    {
        if (!Enum.IsDefined(model.activeBrushColor)) return $"the brush holds an unknown colour {(int)model.activeBrushColor}";
        foreach (var color in model.activeColors)
            if (!Enum.IsDefined(color)) return $"the palette offers an unknown colour {(int)color}";
        if (model.activeColors.Distinct().Count() != model.activeColors.Count) return "the palette offers a colour twice";
        foreach (var part in model.pictureParts)
        {
            if (string.IsNullOrEmpty(part.partName)) return "a part has no name";
            if (!Enum.IsDefined(part.color)) return $"{part.partName} has an unknown colour {(int)part.color}";
        }
        if (model.pictureParts.Select(p => p.partName).Distinct(StringComparer.Ordinal).Count() != model.pictureParts.Count) return "a part is recorded twice";
        return null;
    }
}
