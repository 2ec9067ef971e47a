using OddRoom.State;

namespace OddRoom.Help;

/// <summary>
/// The room as the saved items tell it, for the hints: which items are in hand, spent, turned to
/// a variant or switched on. It reads whatever item list it is given (the game manager's in the
/// game), so the hints follow the save whatever order the player went in.
/// </summary>
public sealed class HintState
{
    private readonly Dictionary<int, GameItem> _items = new();

    public HintState(IEnumerable<GameItem> items)
    {
        foreach (var item in items) _items.TryAdd(item.id, item);
    }

    /// <summary>The running game's items; an empty room without a game manager.</summary>
    public static HintState OfGame() => new(GameManager.instance?.GetGameItems() ?? []);

    public GameItem? Item(int id) => _items.GetValueOrDefault(id);

    public bool Collected(int id) => Item(id) is { hasBeenCollected: true };

    public bool Used(int id) => Item(id) is { hasBeenUsed: true };

    public bool Active(int id) => Item(id) is { isActive: true };

    public bool Visible(int id) => Item(id) is { isVisible: true };

    public int Variant(int id) => Item(id)?.selectedVariant ?? 0;

    /// <summary>Picked up and not spent: in the toolbox now.</summary>
    public bool InHand(int id) => Item(id) is { hasBeenCollected: true, hasBeenUsed: false };

    /// <summary>Picked up at some point, spent or not.</summary>
    public bool Found(int id) => Collected(id);

    public bool AllCollected(params int[] ids) => ids.All(Collected);

    public bool AllUsed(params int[] ids) => ids.All(Used);
}
