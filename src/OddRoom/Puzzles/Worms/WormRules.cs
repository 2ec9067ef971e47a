namespace OddRoom.Puzzles;

/// <summary>
/// The worm row's rules on a row of slots, without a scene: where a worm may crawl and when the row
/// is in order. A slot holds a worm's name or none.
/// </summary>
public static class WormRules
{
    /// <summary>The row in order, slot by slot; "null" is the free hole, a name no worm has.</summary>
    public static IReadOnlyList<string> CorrectPositons { get; } =
        ["worm_button_pink1", "worm_button_pink2", "worm_button_pink3", "null", "worm_button_purple1", "worm_button_purple2", "worm_button_purple3"];

    /// <summary>
    /// Where the worm in slot <paramref name="pos"/> crawls towards higher slots: the next slot when
    /// free, else the one after over its neighbour when that is free; none at the end or when blocked.
    /// </summary>
    public static int? CheckMoveDown(IReadOnlyList<bool> isEmpty, int pos)
    {
        if (pos < 0 || pos >= isEmpty.Count - 1) return null;
        if (isEmpty[pos + 1]) return pos + 1;
        if (pos + 2 < isEmpty.Count && isEmpty[pos + 2]) return pos + 2;
        return null;
    }

    /// <summary>The same towards lower slots.</summary>
    public static int? CheckMoveUp(IReadOnlyList<bool> isEmpty, int pos)
    {
        if (pos <= 0 || pos >= isEmpty.Count) return null;
        if (isEmpty[pos - 1]) return pos - 1;
        if (pos - 2 >= 0 && isEmpty[pos - 2]) return pos - 2;
        return null;
    }

    /// <summary>True when no worm stands in a slot the order gives to another name (or to the hole).</summary>
    public static bool IsCorrectOrder(IReadOnlyList<string?> row, IReadOnlyList<string>? correct = null)
    {
        correct ??= CorrectPositons;
        for (var i = 0; i < row.Count; i++)
        {
            if (row[i] is { } worm && (i >= correct.Count || correct[i] != worm)) return false;
        }
        return true;
    }
}
