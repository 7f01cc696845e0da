/*
 * Places rectangles one at a time in a fixed bin, tracking free space as a list of rectangles that
 * may overlap each other. Insert chooses a free rectangle and uses its X, Y corner, then Place
 * cuts the used area out of the list. Placed rectangles are not moved or released, so the order of
 * inserts affects the result.
 */
namespace Gownery.ContentBuild.Atlas;

/// <summary>Packs rectangles into one bin, keeping the free space as maximal rectangles (best short side fit).</summary>
internal sealed class MaxRectsPacker(int width, int height)
{
    private readonly List<Rect> m_free = [new Rect(0, 0, width, height)];

    public readonly record struct Rect(int X, int Y, int W, int H)
    {
        public int Right => X + W;
        public int Bottom => Y + H;
        public bool Contains(Rect o) => o.X >= X && o.Y >= Y && o.Right <= Right && o.Bottom <= Bottom;
        /// <summary>
        /// The comparisons are strict, so rectangles that only share an edge do not overlap.
        /// </summary>
        public bool Overlaps(Rect o) => o.X < Right && o.Right > X && o.Y < Bottom && o.Bottom > Y;
    }

    /// <summary>Finds room for a w x h rectangle and takes it, or returns null when the bin has none.</summary>
    public Rect? Insert(int w, int h)
    {
        Rect? best = null;
        int bestShort = int.MaxValue, bestLong = int.MaxValue;
        foreach (var free in m_free)
        {
            if (free.W < w || free.H < h) continue;
            // Placing 30x40 in a free 100x50 leaves 70 and 10, so the short side is 10; a free
            // 60x60 leaves 30 and 20 and loses.
            int shortSide = Math.Min(free.W - w, free.H - h), longSide = Math.Max(free.W - w, free.H - h);
            if (shortSide < bestShort || (shortSide == bestShort && longSide < bestLong))
            {
                best = new Rect(free.X, free.Y, w, h);
                bestShort = shortSide;
                bestLong = longSide;
            }
        }
        if (best is { } placed) Place(placed);
        return best;
    }

    private void Place(Rect used)
    {
        var next = new List<Rect>(m_free.Count + 4);
        foreach (var free in m_free)
        {
            if (!free.Overlaps(used))
            {
                next.Add(free);
                continue;
            }
            // The leftover strips span the full height or width and may overlap: using 30x40 at
            // the corner of a free 100x100 leaves 70x100 at (30, 0) and 100x60 at (0, 40).
            if (used.X > free.X) next.Add(new Rect(free.X, free.Y, used.X - free.X, free.H));
            if (used.Right < free.Right) next.Add(new Rect(used.Right, free.Y, free.Right - used.Right, free.H));
            if (used.Y > free.Y) next.Add(new Rect(free.X, free.Y, free.W, used.Y - free.Y));
            if (used.Bottom < free.Bottom) next.Add(new Rect(free.X, used.Bottom, free.W, free.Bottom - used.Bottom));
        }
        m_free.Clear();
        for (int i = 0; i < next.Count; i++)
        {
            bool contained = false;
            // Of equal rectangles only the earliest stays; without the index test they would
            // remove each other and lose free space.
            for (int j = 0; j < next.Count && !contained; j++)
                contained = i != j && next[j].Contains(next[i]) && (next[j] != next[i] || j < i);
            if (!contained) m_free.Add(next[i]);
        }
    }
}
