using OddRoom.Engine.Core;
using OddRoom.State;

namespace OddRoom.Help;

/// <summary>
/// Keeps how far the player has asked about each hint topic, across scenes, for the run. It is
/// made the first time a hint is asked for. The tiers seen are not saved: after a restart the
/// same topic starts again at its nudge, whatever the room's state says the topic is.
/// </summary>
public sealed class HintManager : KeptManager<HintManager>
{
    private readonly HintProgress progress = new();
    private List<GameItem>? itemsSeen;

    /// <summary>The live manager, made on its own kept object when there is none.</summary>
    public static HintManager Get(Runtime runtime)
    {
        if (instance is { IsAlive: true } live && live.Runtime == runtime) return live;
        return runtime.CreateObject("hint_manager").AddComponent<HintManager>();
    }

    /// <summary>The progress of this game. A new game replaces the item list, and the tiers seen start over with it.</summary>
    public HintProgress Progress
    {
        get
        {
            var items = GameManager.instance?.GetGameItems();
            if (!ReferenceEquals(items, itemsSeen))
            {
                if (itemsSeen is not null) progress.Forget();
                itemsSeen = items;
            }
            return progress;
        }
    }
}
