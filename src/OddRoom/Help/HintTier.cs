namespace OddRoom.Help;

/// <summary>How much a hint gives away: a nudge, then a clearer hint, then the answer.</summary>
public enum HintTier
{
    Nudge = 1,
    Clue = 2,
    Answer = 3,
}
