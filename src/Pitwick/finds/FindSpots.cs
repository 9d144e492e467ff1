using System.Numerics;

namespace Pitwick.Finds;

/// <summary>
/// Where a find comes to rest: inside the dig site's open ground, clear of the miners and of the
/// finds already lying there, as near as possible to the spot the roll asked for. Boxes are in
/// canvas units from the screen's centre, y up.
/// </summary>
public static class FindSpots
{
    /// <summary>A box by its edges.</summary>
    public readonly record struct Box(float Left, float Bottom, float Right, float Top)
    {
        public static Box Around(Vector2 centre, Vector2 size) =>
            new(centre.X - size.X / 2f, centre.Y - size.Y / 2f, centre.X + size.X / 2f, centre.Y + size.Y / 2f);

        public Vector2 Centre => new((Left + Right) / 2f, (Bottom + Top) / 2f);
        public float Width => Right - Left;
        public float Height => Top - Bottom;

        public Box Grown(float by) => new(Left - by, Bottom - by, Right + by, Top + by);

        /// <summary>The area two boxes share (0 when they only touch).</summary>
        public float Overlap(Box o) =>
            MathF.Max(0f, MathF.Min(Right, o.Right) - MathF.Max(Left, o.Left)) * MathF.Max(0f, MathF.Min(Top, o.Top) - MathF.Max(Bottom, o.Bottom));

        public bool Overlaps(Box o) => Overlap(o) > 0f;

        public bool Inside(Box o) => Left >= o.Left && Right <= o.Right && Bottom >= o.Bottom && Top <= o.Top;
    }

    /// <summary>The open ground over the dig site, between the side menus and below the tutorial line.</summary>
    public static readonly Box Ground = new(-372f, 130f, 372f, 630f);
    /// <summary>Room kept around each find, so two never touch.</summary>
    public const float Gap = 8f;
    const float Step = 10f;

    /// <summary>
    /// The centre of the box of <paramref name="size"/> nearest to <paramref name="wanted"/> that lies
    /// in <paramref name="ground"/>, touches no box of <paramref name="miners"/> and none of
    /// <paramref name="lying"/>. With no such place left it still keeps clear of the miners and takes
    /// the place that covers the other finds least.
    /// </summary>
    public static Vector2 Choose(Vector2 wanted, Vector2 size, Box ground, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying)
    {
        // The places are a grid of steps over the ground. A pile of finds can hold hundreds, so each
        // find is weighed only at the places whose box reaches it: per row, the finds the row's boxes
        // reach, and per find the run of columns whose boxes overlap it. The cover of each place adds
        // the same overlaps in the same order as a sum over every find would (the others add 0).
        Vector2 best = default;
        float bestCover = float.PositiveInfinity, bestDistance = float.PositiveInfinity;
        bool bestFlush = false, any = false;
        float halfW = size.X / 2f, halfH = size.Y / 2f;
        var columns = new List<float>();
        for (float x = ground.Left + halfW; x <= ground.Right - halfW + 0.01f; x += Step) columns.Add(x);
        int n = columns.Count;
        if (n == 0) return ground.Centre;
        // The grown boxes' sides, column by column; they only grow from column to column.
        var lefts = new float[n];
        var rights = new float[n];
        for (int k = 0; k < n; k++)
        {
            var grown = Box.Around(new Vector2(columns[k], 0f), size).Grown(Gap);
            lefts[k] = grown.Left;
            rights[k] = grown.Right;
        }
        var cover = new float[n];
        var reached = new List<int>();
        for (float y = ground.Bottom + halfH; y <= ground.Top - halfH + 0.01f; y += Step)
        {
            var rowBox = Box.Around(new Vector2(columns[0], y), size);
            var rowGrown = rowBox.Grown(Gap);
            Array.Clear(cover);
            reached.Clear();
            for (int i = 0; i < lying.Count; i++)
            {
                var other = lying[i];
                float high = MathF.Max(0f, MathF.Min(rowGrown.Top, other.Top) - MathF.Max(rowGrown.Bottom, other.Bottom));
                if (high == 0f) continue;
                reached.Add(i);
                // The columns whose grown box overlaps this find: from the first whose right passes its
                // left to the last whose left stays short of its right.
                int from = FirstRightPast(rights, other.Left);
                for (int k = from; k < n && lefts[k] < other.Right; k++)
                    cover[k] += MathF.Max(0f, MathF.Min(rights[k], other.Right) - MathF.Max(lefts[k], other.Left)) * high;
            }
            for (int k = 0; k < n; k++)
            {
                var at = new Vector2(columns[k], y);
                var box = Box.Around(at, size);
                if (HitsAny(box.Grown(Gap), miners)) continue;
                float c = cover[k];
                if (c < bestCover - 0.01f)
                {
                    // Better at once; whether it is flush matters for the places that tie with it.
                    (best, bestCover, bestDistance, bestFlush, any) = (at, c, Vector2.DistanceSquared(at, wanted), Flush(box, ground, miners, lying, reached), true);
                    continue;
                }
                if (!(MathF.Abs(c - bestCover) <= 0.01f)) continue;
                // Finds laid side by side leave the open ground in one piece for the bigger ones to come.
                bool flush = Flush(box, ground, miners, lying, reached);
                float distance = Vector2.DistanceSquared(at, wanted);
                if (flush && !bestFlush || flush == bestFlush && distance < bestDistance) (best, bestCover, bestDistance, bestFlush, any) = (at, c, distance, flush, true);
            }
        }
        // A find bigger than the open ground: its middle, whatever it covers.
        return any ? best : ground.Centre;
    }

    // Beside a side of the ground, a miner or another find, within one step; of the finds only those
    // the row reaches can be beside it.
    static bool Flush(Box box, Box ground, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying, List<int> reached)
    {
        var reach = new Box(box.Left - Gap - Step, box.Bottom + 1f, box.Right + Gap + Step, box.Top - 1f);
        if (reach.Left < ground.Left || reach.Right > ground.Right || HitsAny(reach, miners)) return true;
        foreach (int i in reached)
            if (reach.Overlaps(lying[i])) return true;
        return false;
    }

    // Beside a side of the ground, a miner or another find, within one step.
    static bool Flush(Box box, Box ground, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying)
    {
        var reach = new Box(box.Left - Gap - Step, box.Bottom + 1f, box.Right + Gap + Step, box.Top - 1f);
        return reach.Left < ground.Left || reach.Right > ground.Right || HitsAny(reach, miners) || HitsAny(reach, lying);
    }

    // The first column whose right side is past x (the count when none is).
    static int FirstRightPast(float[] rights, float x)
    {
        int lo = 0, hi = rights.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (rights[mid] > x) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    static bool HitsAny(Box box, IReadOnlyList<Box> boxes)
    {
        foreach (var b in boxes)
            if (box.Overlaps(b)) return true;
        return false;
    }
}
