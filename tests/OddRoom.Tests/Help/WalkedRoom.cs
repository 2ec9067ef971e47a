using OddRoom.Help;
using OddRoom.State;
using OddRoom.Tests.Design;

namespace OddRoom.Tests.Help;

/// <summary>
/// The walkthrough played over the room model, one step at a time, with the items it leaves as
/// the game would hold them: the states a real player passes through, in the order one way
/// through the room takes.
/// </summary>
internal static class WalkedRoom
{
    private static readonly string[] OutsideTheRoom = ["MainMenu", "Intro1", "Outro1", "EndingCredits"];

    /// <summary>Every step from the first wall on, with the room's items before and after it.</summary>
    public static IEnumerable<(WalkAction Step, List<GameItem> Before, List<GameItem> After)> Steps()
    {
        var walker = new RoomWalker(DesignFiles.Model, DesignFiles.Items);
        foreach (var action in DesignFiles.Walkthrough)
        {
            var inRoom = !OutsideTheRoom.Contains(walker.Scene);
            var before = ItemsOf(walker);
            walker.Step(action);
            if (inRoom && !OutsideTheRoom.Contains(walker.Scene)) yield return (action, before, ItemsOf(walker));
            else if (inRoom) yield return (action, before, before);
        }
    }

    /// <summary>The items as the model has them now, made into the game's records.</summary>
    public static List<GameItem> ItemsOf(RoomWalker walker) =>
        DesignFiles.Items.Select(record =>
        {
            var state = walker.Item(record.Id);
            return new GameItem
            {
                id = record.Id,
                name = record.Name,
                isCollectable = record.IsCollectable,
                isVisible = state.Visible,
                isActive = state.Active,
                hasBeenCollected = state.Collected,
                hasBeenUsed = state.Used,
                selectedVariant = state.Variant,
            };
        }).ToList();

    /// <summary>The items at the first moment a topic is the nearest one, for every topic, in the order they first come up.</summary>
    public static List<(string Topic, List<GameItem> Items)> FirstMomentOfEachTopic()
    {
        var seen = new List<(string, List<GameItem>)>();
        foreach (var (_, before, _) in Steps())
        {
            if (HintRules.Nearest(new HintState(before)) is { } topic && seen.All(s => s.Item1 != topic.Name)) seen.Add((topic.Name, before));
        }
        return seen;
    }

    /// <summary>The items right after the step that finishes a topic.</summary>
    public static List<GameItem> RightAfterFinishing(string topic)
    {
        var t = HintRules.Find(topic) ?? throw new ArgumentException($"no topic {topic}");
        foreach (var (_, before, after) in Steps())
            if (!t.IsDone(new HintState(before)) && t.IsDone(new HintState(after))) return after;
        throw new InvalidOperationException($"the walkthrough never finishes {topic}");
    }
}
