/*
 * Checks AtlasPacker.Pack by properties of its result, not by fixed coordinates. Rects holds one
 * rectangle per item, in item order, and each names its page in PageSizes. Seeded random sizes
 * give variety; hand-picked sizes are used where the expected pages can be worked out.
 */
using OddRoom.AssetBaker.Sprites;

namespace OddRoom.AssetBaker.Tests.Sprites;

public sealed class AtlasPackerTests
{
    /// <summary>
    /// Random.Next leaves out its upper bound, so sides run from 1 to maxSide - 1; the fixed seed
    /// makes a failure repeatable.
    /// </summary>
    private static List<PackItem> RandomItems(int count, int maxSide, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, count).Select(i => new PackItem($"s{i}", random.Next(1, maxSide), random.Next(1, maxSide))).ToList();
    }

    [Theory]
    [InlineData(200, 300, 1024, 2, 1)]
    [InlineData(60, 900, 2048, 4, 2)]
    [InlineData(500, 40, 512, 0, 3)]
    public void Packed_rectangles_with_their_padding_are_disjoint_and_inside_their_pages(int count, int maxSide, int pageSize, int padding, int seed)
    {
        var items = RandomItems(count, maxSide, seed);
        var result = AtlasPacker.Pack(items, pageSize, padding);

        Assert.Equal(items.Count, result.Rects.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var r = result.Rects[i];
            Assert.Equal((items[i].Width, items[i].Height), (r.Width, r.Height));
            var (pw, ph) = result.PageSizes[r.Page];
            Assert.True(pw <= pageSize && ph <= pageSize);
            Assert.True(r.X - padding >= 0 && r.Y - padding >= 0 && r.X + r.Width + padding <= pw && r.Y + r.Height + padding <= ph,
                $"{items[i].Name} at {r} leaves page {r.Page} ({pw}x{ph})");
        }
        for (var i = 0; i < items.Count; i++)
        {
            for (var j = i + 1; j < items.Count; j++)
            {
                var a = result.Rects[i];
                var b = result.Rects[j];
                if (a.Page != b.Page) continue;
                // Each rectangle is grown by the padding on all sides, so neighbours must lie two
                // paddings apart. With padding 2, an item 100 wide at X 2 reaches 104, and the
                // next may start at 106: 106 - 2 < 104 is false, as touching is allowed.
                var overlap = a.X - padding < b.X + b.Width + padding && b.X - padding < a.X + a.Width + padding
                    && a.Y - padding < b.Y + b.Height + padding && b.Y - padding < a.Y + a.Height + padding;
                Assert.False(overlap, $"{items[i].Name} {a} and {items[j].Name} {b} overlap");
            }
        }
    }

    [Fact]
    public void What_does_not_fit_one_page_goes_onto_more_pages()
    {
        // With its padding a wall takes 1924 x 1084: two across make 3848 and three down 3252,
        // while a third column (5772) or a fourth row (4336) would pass 4096.
        var items = Enumerable.Range(0, 9).Select(i => new PackItem($"wall{i}", 1920, 1080)).ToList();
        var result = AtlasPacker.Pack(items, 4096, 2);

        // Six walls fit a 4096 page (2 across, 3 down), so nine need two pages.
        Assert.Equal(2, result.PageSizes.Count);
        Assert.Equal(6, result.Rects.Count(r => r.Page == 0));
    }

    [Fact]
    public void The_first_group_gets_a_small_page_of_its_own_even_with_room_to_spare()
    {
        // The big walls would be placed first without groups and the small splash sprites among them.
        var items = new List<PackItem>
        {
            new("wall_a", 1920, 1080, Group: 1),
            new("wall_b", 1920, 1080, Group: 1),
            new("splash", 600, 300, Group: 0),
            new("veil", 100, 100, Group: 0),
        };
        var result = AtlasPacker.Pack(items, 4096, 2);

        // Reads the pages in the order splash, veil, wall_a, wall_b.
        Assert.Equal([0, 0, 1, 1], new[] { 2, 3, 0, 1 }.Select(i => result.Rects[i].Page));
        var (w, h) = result.PageSizes[0];
        // Padded, the small sprites take 604 x 304 and 104 x 104: side by side 708 x 304, stacked
        // 604 x 408, so either layout passes.
        Assert.True(w <= 720 && h <= 420, $"the first page is {w}x{h}");
    }

    [Fact]
    public void Pages_are_cropped_to_what_they_use()
    {
        var result = AtlasPacker.Pack([new PackItem("a", 100, 50), new PackItem("b", 30, 30)], 4096, 2);

        var (w, h) = Assert.Single(result.PageSizes);
        // Side by side with padding they need 138 x 54, or 140 x 56 in multiples of four; stacked,
        // they would be 88 high and fail.
        Assert.True(w < 200 && h <= 60, $"page is {w}x{h}");
        Assert.Equal(0, w % 4);
        Assert.Equal(0, h % 4);
    }

    [Fact]
    public void A_sprite_larger_than_a_page_is_refused_by_name()
    {
        // 4094 alone is within 4096, but the padding on both sides makes it 4098.
        var ex = Assert.Throws<BakeException>(() => AtlasPacker.Pack([new PackItem("ok", 10, 10), new PackItem("huge_mural", 4094, 100)], 4096, 2));
        Assert.Contains("huge_mural", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_items_give_the_same_layout()
    {
        var items = RandomItems(80, 400, 7);
        Assert.Equal(AtlasPacker.Pack(items, 2048, 2).Rects, AtlasPacker.Pack(items, 2048, 2).Rects);
    }
}
