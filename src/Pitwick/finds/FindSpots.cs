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
        var grid = t_grid ??= new Grid();
        grid.Lay(size, ground);
        int n = grid.Columns.Count, m = grid.Rows.Count;
        if (n == 0 || m == 0) return ground.Centre;
        grid.Weigh(lying);
        grid.KeepClear(miners);

        Vector2 best = default;
        float bestCover = float.PositiveInfinity, bestDistance = float.PositiveInfinity;
        bool bestFlush = false, any = false;
        var cover = grid.Cover;
        var blocked = grid.Blocked;
        for (int j = 0; j < m; j++)
        {
            float y = grid.Rows[j];
            int row = j * grid.Stride;
            for (int k = 0; k < n; k++)
            {
                if (blocked[row + k]) continue;
                float c = cover[row + k];
                if (c < bestCover - 0.01f)
                {
                    // Better at once; whether it is flush matters for the places that tie with it.
                    var at = new Vector2(grid.Columns[k], y);
                    (best, bestCover, bestDistance, bestFlush, any) = (at, c, Vector2.DistanceSquared(at, wanted), Flush(at, size, ground, miners, lying, grid.Reached[j]), true);
                    continue;
                }
                if (!(MathF.Abs(c - bestCover) <= 0.01f)) continue;
                // Finds laid side by side leave the open ground in one piece for the bigger ones to come.
                var here = new Vector2(grid.Columns[k], y);
                bool flush = Flush(here, size, ground, miners, lying, grid.Reached[j]);
                float distance = Vector2.DistanceSquared(here, wanted);
                if (flush && !bestFlush || flush == bestFlush && distance < bestDistance) (best, bestCover, bestDistance, bestFlush, any) = (here, c, distance, flush, true);
            }
        }
        // A find bigger than the open ground: its middle, whatever it covers.
        return any ? best : ground.Centre;
    }

    [ThreadStatic] static Grid? t_grid;

    /// <summary>
    /// The places of one search, a grid of steps over the ground, and how much of the lying finds each
    /// one's grown box covers. A pile can hold hundreds of finds, so each find is weighed only at the
    /// places whose box reaches it: the rows whose boxes reach it and, in each, the run of columns whose
    /// boxes overlap it. Each place adds the same overlaps in the same order as a sum over every find
    /// would (the others add 0). Kept per thread, so its arrays serve search after search.
    /// </summary>
    sealed class Grid
    {
        public readonly List<float> Columns = new();
        public readonly List<float> Rows = new();
        /// <summary>Per row, the lying finds its boxes reach (in their order): only those can be beside one of them.</summary>
        public readonly List<List<int>> Reached = new();
        /// <summary>The cover of each place, row after row of <see cref="Stride"/> (the columns, rounded up to whole vectors).</summary>
        public float[] Cover = [];
        /// <summary>The places whose grown box touches a miner.</summary>
        public bool[] Blocked = [];
        public int Stride;
        // The grown boxes' sides, by column and by row: they only grow from one to the next.
        float[] _lefts = [], _rights = [], _bottoms = [], _tops = [];
        // How wide one find's overlap is, column by column: 0 outside its run, so whole vectors can add it.
        float[] _wide = [], _high = [];

        static int Lanes => Vector.IsHardwareAccelerated ? Vector<float>.Count : 1;

        public void Lay(Vector2 size, Box ground)
        {
            float halfW = size.X / 2f, halfH = size.Y / 2f;
            Columns.Clear();
            for (float x = ground.Left + halfW; x <= ground.Right - halfW + 0.01f; x += Step) Columns.Add(x);
            Rows.Clear();
            for (float y = ground.Bottom + halfH; y <= ground.Top - halfH + 0.01f; y += Step) Rows.Add(y);
            int n = Columns.Count, m = Rows.Count;
            Stride = (n + Lanes - 1) / Lanes * Lanes;
            Fit(ref _lefts, n);
            Fit(ref _rights, n);
            Fit(ref _wide, Stride);
            Array.Clear(_wide);
            for (int k = 0; k < n; k++)
            {
                var grown = Box.Around(new Vector2(Columns[k], 0f), size).Grown(Gap);
                _lefts[k] = grown.Left;
                _rights[k] = grown.Right;
            }
            Fit(ref _bottoms, m);
            Fit(ref _tops, m);
            Fit(ref _high, m);
            for (int j = 0; j < m; j++)
            {
                var grown = Box.Around(new Vector2(0f, Rows[j]), size).Grown(Gap);
                _bottoms[j] = grown.Bottom;
                _tops[j] = grown.Top;
            }
            while (Reached.Count < m) Reached.Add(new List<int>());
            for (int j = 0; j < m; j++) Reached[j].Clear();
            Fit(ref Cover, Stride * m);
            Array.Clear(Cover, 0, Stride * m);
            if (Blocked.Length < Stride * m) Blocked = new bool[Math.Max(Stride * m, Blocked.Length * 2)];
            Array.Clear(Blocked, 0, Stride * m);
        }

        public void Weigh(IReadOnlyList<Box> lying)
        {
            int n = Columns.Count, m = Rows.Count;
            for (int i = 0; i < lying.Count; i++)
            {
                var other = lying[i];
                // The columns whose grown box overlaps it: from the first whose right passes its left to
                // the last whose left stays short of its right; how wide the overlap is in each.
                int from = FirstPast(_rights, n, other.Left), to = from;
                for (; to < n && _lefts[to] < other.Right; to++)
                    _wide[to] = MathF.Max(0f, MathF.Min(_rights[to], other.Right) - MathF.Max(_lefts[to], other.Left));
                for (int j = FirstPast(_tops, m, other.Bottom); j < m && _bottoms[j] < other.Top; j++)
                {
                    float high = MathF.Max(0f, MathF.Min(_tops[j], other.Top) - MathF.Max(_bottoms[j], other.Bottom));
                    if (high == 0f) continue;
                    Reached[j].Add(i);
                    if (from < to) AddRow(j * Stride, from, to, high);
                }
                Array.Clear(_wide, from, to - from);
            }
        }

        // The overlaps of one find with the boxes of columns from..to-1 of one row, whole vectors at a
        // time: each lane does the same single-precision steps as one column alone, and the lanes
        // outside the run add 0, which leaves their cover as it was.
        void AddRow(int row, int from, int to, float high)
        {
            int lanes = Lanes;
            if (lanes == 1)
            {
                for (int k = from; k < to; k++) Cover[row + k] += _wide[k] * high;
                return;
            }
            var tall = new Vector<float>(high);
            for (int k = from / lanes * lanes; k < to; k += lanes)
                (new Vector<float>(Cover, row + k) + new Vector<float>(_wide, k) * tall).CopyTo(Cover, row + k);
        }

        /// <summary>Marks the places whose grown box overlaps a miner, by the same product of the two overlaps.</summary>
        public void KeepClear(IReadOnlyList<Box> miners)
        {
            int n = Columns.Count, m = Rows.Count;
            for (int b = 0; b < miners.Count; b++)
            {
                var miner = miners[b];
                for (int j = 0; j < m; j++)
                    _high[j] = MathF.Max(0f, MathF.Min(_tops[j], miner.Top) - MathF.Max(_bottoms[j], miner.Bottom));
                for (int k = 0; k < n; k++)
                {
                    float wide = MathF.Max(0f, MathF.Min(_rights[k], miner.Right) - MathF.Max(_lefts[k], miner.Left));
                    for (int j = 0; j < m; j++)
                        if (wide * _high[j] > 0f) Blocked[j * Stride + k] = true;
                }
            }
        }

        static void Fit(ref float[] array, int length)
        {
            if (array.Length < length) array = new float[Math.Max(length, array.Length * 2)];
        }

        // The first index whose side is past x (the count when none is); the sides only grow.
        static int FirstPast(float[] sides, int count, float x)
        {
            int lo = 0, hi = count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (sides[mid] > x) hi = mid;
                else lo = mid + 1;
            }
            return lo;
        }
    }

    // Beside a side of the ground, a miner or another find, within one step; of the finds only those
    // the row's boxes reach can be beside one of them.
    static bool Flush(Vector2 at, Vector2 size, Box ground, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying, List<int> reached)
    {
        var box = Box.Around(at, size);
        var reach = new Box(box.Left - Gap - Step, box.Bottom + 1f, box.Right + Gap + Step, box.Top - 1f);
        if (reach.Left < ground.Left || reach.Right > ground.Right || HitsAny(reach, miners)) return true;
        for (int r = 0; r < reached.Count; r++)
            if (reach.Overlaps(lying[reached[r]])) return true;
        return false;
    }

    static bool HitsAny(Box box, IReadOnlyList<Box> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
            if (box.Overlaps(boxes[i])) return true;
        return false;
    }
}
