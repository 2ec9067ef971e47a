using OddRoom.Engine.Rendering;

namespace OddRoom.Engine.Tests.Rendering;

public sealed class PagePlanTests
{
    private const long MiB = 1 << 20;

    // Pages 0-5 of 1, 2, 4, 4, 8 and 1 MiB (RGBA: a 512x512 page is 1 MiB).
    private static readonly (int, int)[] Sizes = [(512, 512), (512, 1024), (1024, 1024), (1024, 1024), (1024, 2048), (512, 512)];

    private static SpriteBundle Bundle() => SpriteBundle.FromSprites(
        [],
        Sizes.Select(s => (s.Item1, s.Item2, Array.Empty<byte>())).ToList(),
        new Dictionary<string, int[]>
        {
            ["Wall1"] = [0, 1],
            ["Wall2"] = [0, 2],
            ["Wall4"] = [0, 4],
            ["Cut1"] = [1, 3],
            ["Toolbox"] = [5],
        });

    [Theory]
    // budget MiB, scene, next scenes, expected wanted pages in order
    [InlineData(64, "Wall1", "Wall2,Wall4,Cut1", "0,1,2,4,3")]
    [InlineData(11, "Wall1", "Wall2,Wall4,Cut1", "0,1,2,3")]       // Wall4 (8 more) does not fit; the close-up after it (4 more) does
    [InlineData(3, "Wall1", "Wall2,Toolbox", "0,1")]               // nothing more fits whole: Wall2 would need page 2 (4 MiB)
    [InlineData(4, "Wall1", "Wall2,Toolbox", "0,1,5")]
    [InlineData(1, "Wall4", "Wall1", "0,4")]                       // the showing scene is kept whatever it costs
    [InlineData(64, "NoList", "Wall1", "0,1")]                     // a scene without a list requires nothing
    public void The_showing_scene_is_required_and_next_scenes_are_wanted_whole_in_order_within_the_budget(int budget, string scene, string next, string wanted)
    {
        var plan = new PagePlan(Bundle(), budget * MiB);
        plan.Update(scene, next.Split(','));

        Assert.Equal(wanted.Split(',').Select(int.Parse), plan.Wanted);
        Assert.Equal(Bundle().ScenePages(scene) ?? [], plan.Required);
        Assert.All(plan.Wanted, p => Assert.True(plan.IsWanted(p)));
        Assert.False(plan.IsWanted(wanted.Split(',').Select(int.Parse).Contains(5) ? 99 : 5));
    }

    [Fact]
    public void Unwanted_pages_stay_as_a_cache_until_the_budget_is_full_then_the_least_recently_used_go_first()
    {
        var plan = new PagePlan(Bundle(), 8 * MiB);
        plan.Update("Wall1", []);
        foreach (var p in new[] { 2, 3, 5, 0, 1 }) plan.Touch(p);

        // 1 + 2 (wanted) + 4 + 4 + 1 = 12 MiB: 4 over. Page 2 was used longest ago, then 3.
        Assert.Equal([2], plan.ToRelease([0, 1, 2, 3, 5]));
        plan.Touch(2);
        Assert.Equal([3], plan.ToRelease([0, 1, 2, 3, 5]));
        // Within the budget nothing goes.
        Assert.Empty(plan.ToRelease([0, 1, 5]));
    }

    [Fact]
    public void Room_is_made_for_the_showing_scenes_pages_before_they_arrive_and_wanted_pages_never_go()
    {
        var plan = new PagePlan(Bundle(), 10 * MiB);
        plan.Update("Wall4", ["Toolbox"]);
        plan.Touch(2);
        plan.Touch(3);
        // Resident: 2 and 3 (8 MiB, unwanted) and 5 (wanted). Still to come: 0 and 4 (9 MiB).
        var release = plan.ToRelease([2, 3, 5]);
        Assert.Equal([2, 3], release);
        Assert.DoesNotContain(5, release);
    }

    [Theory]
    // format, whether the GPU keeps blocks, bytes of a 1024x1024 page
    [InlineData(PageFormat.Png, true, 4 * MiB)]
    [InlineData(PageFormat.Bc3, true, 1 * MiB)]
    [InlineData(PageFormat.Bc1, true, MiB / 2)]
    [InlineData(PageFormat.Bc3, false, 4 * MiB)]
    [InlineData(PageFormat.Bc1, false, 4 * MiB)]
    public void A_compressed_page_costs_its_blocks_unless_the_gpu_needs_it_decoded(PageFormat format, bool blocksOnGpu, long bytes)
    {
        var bundle = SpriteBundle.FromSprites([], [(1024, 1024, Array.Empty<byte>())], formats: [format]);
        Assert.Equal(bytes, new PagePlan(bundle, 64 * MiB, blocksOnGpu).PageBytes(0));
    }

    [Fact]
    public void Compressed_pages_let_more_of_the_next_scenes_be_prepared_within_the_same_budget()
    {
        var bundle = SpriteBundle.FromSprites([], Sizes.Select(s => (s.Item1, s.Item2, Array.Empty<byte>())).ToList(),
            new Dictionary<string, int[]> { ["Wall1"] = [0, 1], ["Wall2"] = [0, 2], ["Wall4"] = [0, 4] },
            Sizes.Select(_ => PageFormat.Bc3).ToList());

        // 11 MiB: as RGBA only Wall2 fits beside Wall1 (3 + 4), as blocks Wall4 (2 more) does too.
        var decoded = new PagePlan(bundle, 11 * MiB, blocksOnGpu: false);
        decoded.Update("Wall1", ["Wall2", "Wall4"]);
        var blocks = new PagePlan(bundle, 11 * MiB, blocksOnGpu: true);
        blocks.Update("Wall1", ["Wall2", "Wall4"]);

        Assert.Equal([0, 1, 2], decoded.Wanted);
        Assert.Equal([0, 1, 2, 4], blocks.Wanted);
    }
}
