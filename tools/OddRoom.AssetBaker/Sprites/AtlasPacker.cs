namespace OddRoom.AssetBaker.Sprites;

/// <summary>
/// Packs rectangles onto square pages with the MaxRects method (best short side fit). Every item
/// gets <c>padding</c> free pixels on each side, room for the edge extrusion. Groups are packed
/// in order, each starting on a fresh page. Pages are then cropped to what they use, rounded up
/// to a multiple of 4. Same items, same layout.
/// </summary>
public static class AtlasPacker
{
    public static PackResult Pack(IReadOnlyList<PackItem> items, int maxPageSize, int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPageSize, 1);

        // Large and awkward first: they have the fewest places to go.
        var order = Enumerable.Range(0, items.Count)
            .OrderBy(i => items[i].Group)
            .ThenByDescending(i => Math.Max(items[i].Width, items[i].Height))
            .ThenByDescending(i => items[i].Width * items[i].Height)
            .ThenBy(i => items[i].Name, StringComparer.Ordinal)
            .ToList();

        var pages = new List<Page>();
        var rects = new PackedRect[items.Count];
        var groupFirstPage = 0;
        int? group = null;
        foreach (var i in order)
        {
            var item = items[i];
            if (group != item.Group)
            {
                group = item.Group;
                groupFirstPage = pages.Count;
            }
            if (item.Width <= 0 || item.Height <= 0) throw new BakeException($"sprite {item.Name} has no pixels");
            var w = item.Width + 2 * padding;
            var h = item.Height + 2 * padding;
            if (w > maxPageSize || h > maxPageSize)
                throw new BakeException($"sprite {item.Name} is {item.Width}x{item.Height} px; with padding it does not fit a {maxPageSize}x{maxPageSize} atlas page");

            var best = (Page: -1, Free: -1, Score: long.MaxValue);
            for (var p = groupFirstPage; p < pages.Count; p++)
            {
                var (free, score) = pages[p].FindBest(w, h);
                if (free >= 0 && score < best.Score) best = (p, free, score);
            }
            if (best.Page < 0)
            {
                pages.Add(new Page(maxPageSize));
                best = (pages.Count - 1, 0, 0);
            }
            var cell = pages[best.Page].Place(best.Free, w, h);
            rects[i] = new PackedRect(best.Page, cell.X + padding, cell.Y + padding, item.Width, item.Height);
        }

        var sizes = pages.Select(p => (RoundUp4(p.UsedWidth), RoundUp4(p.UsedHeight))).ToList();
        return new PackResult(rects, sizes);
    }

    private static int RoundUp4(int v) => (v + 3) & ~3;

    private readonly record struct Rect(int X, int Y, int W, int H)
    {
        public int Right => X + W;

        public int Bottom => Y + H;

        public bool Contains(Rect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;

        public bool Overlaps(Rect o) => o.X < Right && o.Right > X && o.Y < Bottom && o.Bottom > Y;
    }

    private sealed class Page
    {
        private readonly List<Rect> _free = new();

        public Page(int size) => _free.Add(new Rect(0, 0, size, size));

        public int UsedWidth { get; private set; }

        public int UsedHeight { get; private set; }

        /// <summary>The free rectangle that fits w x h with the least leftover on its shorter side.</summary>
        public (int Index, long Score) FindBest(int w, int h)
        {
            var best = (Index: -1, Score: long.MaxValue);
            for (var i = 0; i < _free.Count; i++)
            {
                var f = _free[i];
                if (f.W < w || f.H < h) continue;
                var shortSide = Math.Min(f.W - w, f.H - h);
                var longSide = Math.Max(f.W - w, f.H - h);
                var score = ((long)shortSide << 32) | (uint)longSide;
                if (score < best.Score) best = (i, score);
            }
            return best;
        }

        public Rect Place(int freeIndex, int w, int h)
        {
            var f = _free[freeIndex];
            var used = new Rect(f.X, f.Y, w, h);
            UsedWidth = Math.Max(UsedWidth, used.Right);
            UsedHeight = Math.Max(UsedHeight, used.Bottom);

            // Every free rectangle the new one touches is cut into the up to four parts around it.
            var next = new List<Rect>(_free.Count + 4);
            foreach (var r in _free)
            {
                if (!r.Overlaps(used))
                {
                    next.Add(r);
                    continue;
                }
                if (used.X > r.X) next.Add(new Rect(r.X, r.Y, used.X - r.X, r.H));
                if (used.Right < r.Right) next.Add(new Rect(used.Right, r.Y, r.Right - used.Right, r.H));
                if (used.Y > r.Y) next.Add(new Rect(r.X, r.Y, r.W, used.Y - r.Y));
                if (used.Bottom < r.Bottom) next.Add(new Rect(r.X, used.Bottom, r.W, r.Bottom - used.Bottom));
            }
            // Drop free rectangles that lie inside others: they add nothing and slow the search.
            _free.Clear();
            for (var i = 0; i < next.Count; i++)
            {
                var inside = false;
                for (var j = 0; j < next.Count && !inside; j++)
                    inside = i != j && next[j].Contains(next[i]) && (next[i] != next[j] || j < i);
                if (!inside) _free.Add(next[i]);
            }
            return used;
        }
    }
}
