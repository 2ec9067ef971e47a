/*
 * Replays the second route's steps on a RoomWalker, with no running game, and compares the order
 * in which both routes reach five marker steps. Walk holds the completeness assertions, so an
 * unfinished route fails inside it, while the order test reads only the step lists.
 */
using OddRoom.Tests.Design;

namespace OddRoom.Tests.Playthrough;

/// <summary>The second route walked over the room model, as the design walkthrough is: it must be a whole game, and another one.</summary>
public sealed class RouteDesignTests
{
    // The five chains open at a new game, each known by the first step that only it has.
    private static readonly (string Chain, string Step)[] OpenChains =
    [
        ("kitchen", "hotspot_cupboard"),
        ("flowers", "hotspot_flower_shelf"),
        ("worms", "hotspot_windowsill"),
        ("maze", "chest"),
        ("sink wall", "hotspot_bin"),
    ];

    private static RoomWalker Walk(Route route)
    {
        var walker = new RoomWalker(DesignFiles.Model, DesignFiles.Items);
        var collected = new HashSet<int>();
        foreach (var step in route.Steps)
        {
            walker.Step(step);
            // Gathered after each step because the set only grows: an item that later stops
            // reading as collected still counts.
            if (walker.Scene is not ("Intro1" or "Outro1" or "EndingCredits"))
                collected.UnionWith(DesignFiles.Items.Where(i => walker.Item(i.Id).Collected).Select(i => i.Id));
        }
        Assert.Equal("EndingCredits", walker.Scene);
        Assert.Contains("Outro1", walker.VisitedScenes);
        var unvisited = DesignFiles.Model.Walls.Concat(DesignFiles.Model.DetailScenes.Values).Where(s => !walker.VisitedScenes.Contains(s)).ToList();
        Assert.Empty(unvisited);
        Assert.InRange(walker.MaxToolboxCount, 1, DesignFiles.Model.ToolboxSlots);
        var missed = DesignFiles.Items.Where(i => i.IsCollectable && !collected.Contains(i.Id)).Select(i => i.Name).ToList();
        Assert.Empty(missed);
        return walker;
    }

    [Fact]
    public void The_second_route_solves_the_room_passes_every_scene_and_takes_every_item()
    {
        Walk(Route.Second);
    }

    [Fact]
    public void The_second_route_opens_the_chains_in_another_order_than_the_first()
    {
        // Sorts chains by the index of the first step aimed at their marker: indexes 12, 3 and 40
        // put the second chain first.
        static List<string> Order(Route route) => OpenChains
            .OrderBy(c => route.Steps.ToList().FindIndex(s => s.Target == c.Step))
            .Select(c => c.Chain).ToList();

        // FindIndex gives -1 for an absent marker, which would sort its chain to the front, so the
        // second route must contain them all.
        Assert.DoesNotContain(OpenChains, c => Route.Second.Steps.All(s => s.Target != c.Step));
        Assert.NotEqual(Order(Route.First), Order(Route.Second));
        // Stricter than the previous check, which swapping two later chains would satisfy.
        Assert.NotEqual(Order(Route.First)[0], Order(Route.Second)[0]);
    }
}
