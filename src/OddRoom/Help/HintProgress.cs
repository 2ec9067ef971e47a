namespace OddRoom.Help;

/// <summary>
/// How far the player has asked about each topic in this run, and what the next ask shows.
/// Asking anew starts at the furthest tier seen (a nudge the first time), so closing the panel
/// never costs what was already given and never gives more than was asked for; asking while a
/// tier shows goes one further, and after the answer closes the panel.
/// </summary>
public sealed class HintProgress
{
    private readonly Dictionary<string, HintTier> _reached = new(StringComparer.Ordinal);

    /// <summary>The furthest tier shown for a topic, or none.</summary>
    public HintTier? Reached(string topic) => _reached.TryGetValue(topic, out var tier) ? tier : null;

    /// <summary>The tier to show when the player asks about a topic with no hint on screen.</summary>
    public HintTier Open(string topic)
    {
        var tier = Reached(topic) ?? HintTier.Nudge;
        _reached[topic] = tier;
        return tier;
    }

    /// <summary>The tier after the one on screen, or none when the answer is showing (the panel closes).</summary>
    public HintTier? Next(string topic, HintTier shown)
    {
        if (shown >= HintTier.Answer) return null;
        var next = shown + 1;
        if (next > (Reached(topic) ?? HintTier.Nudge)) _reached[topic] = next;
        return next;
    }

    /// <summary>Forgets every topic (a new game).</summary>
    public void Forget() => _reached.Clear();
}
