using System.Numerics;
using System.Runtime.InteropServices;
using Box = Pitwick.Finds.FindSpots.Box;

namespace Pitwick.Finds;

/// <summary>
/// The places of one search, a grid of steps over the ground, and how much of the lying finds each
/// one's grown box covers. A pile can hold hundreds of finds, so each find is weighed only at the
/// places whose box reaches it: the rows whose boxes reach it and, in each, the run of columns whose
/// boxes overlap it. Each place adds the same overlaps in the same order as a sum over every find
/// would (the others add 0). Kept from search to search, so its arrays serve again.
/// </summary>
sealed class FindGrid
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
    /// <summary>The find size and the ground the places were laid for.</summary>
    public Vector2 Size { get; private set; }
    public Box Ground { get; private set; }
    // The grown boxes' sides, by column and by row: they only grow from one to the next.
    float[] _lefts = [], _rights = [], _bottoms = [], _tops = [];
    // How wide one find's overlap is, column by column: 0 outside its run, so whole vectors can add it.
    float[] _wide = [], _high = [];
    // The miners the blocked places were marked for, while the grid is kept for one size.
    Box[]? _clearOf;

    static int Lanes => Vector.IsHardwareAccelerated ? Vector<float>.Count : 1;

    public void Lay(Vector2 size, Box ground)
    {
        Size = size;
        Ground = ground;
        _clearOf = null;
        float halfW = size.X / 2f, halfH = size.Y / 2f;
        Columns.Clear();
        for (float x = ground.Left + halfW; x <= ground.Right - halfW + 0.01f; x += FindSpots.Step) Columns.Add(x);
        Rows.Clear();
        for (float y = ground.Bottom + halfH; y <= ground.Top - halfH + 0.01f; y += FindSpots.Step) Rows.Add(y);
        int n = Columns.Count, m = Rows.Count;
        Stride = (n + Lanes - 1) / Lanes * Lanes;
        Fit(ref _lefts, n);
        Fit(ref _rights, n);
        Fit(ref _wide, Stride);
        Array.Clear(_wide);
        for (int k = 0; k < n; k++)
        {
            var grown = Box.Around(new Vector2(Columns[k], 0f), size).Grown(FindSpots.Gap);
            _lefts[k] = grown.Left;
            _rights[k] = grown.Right;
        }
        Fit(ref _bottoms, m);
        Fit(ref _tops, m);
        Fit(ref _high, m);
        for (int j = 0; j < m; j++)
        {
            var grown = Box.Around(new Vector2(0f, Rows[j]), size).Grown(FindSpots.Gap);
            _bottoms[j] = grown.Bottom;
            _tops[j] = grown.Top;
        }
        while (Reached.Count < m) Reached.Add(new List<int>());
        Fit(ref Cover, Stride * m);
        if (Blocked.Length < Stride * m) Blocked = new bool[Math.Max(Stride * m, Blocked.Length * 2)];
        Array.Clear(Blocked, 0, Stride * m);
        Unweigh();
    }

    /// <summary>No find weighed yet: every place covers nothing.</summary>
    public void Unweigh()
    {
        int m = Rows.Count;
        for (int j = 0; j < m; j++) Reached[j].Clear();
        Array.Clear(Cover, 0, Stride * m);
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

    /// <summary>
    /// What <see cref="Weigh"/> works out for one find, kept: the rows it reaches with the height of
    /// its overlap in each, and how wide its overlap is over whole vectors of its run of columns.
    /// </summary>
    public FindWeights WeightsOf(Box other)
    {
        int n = Columns.Count, m = Rows.Count, lanes = Lanes;
        int from = FirstPast(_rights, n, other.Left), to = from;
        for (; to < n && _lefts[to] < other.Right; to++)
            _wide[to] = MathF.Max(0f, MathF.Min(_rights[to], other.Right) - MathF.Max(_lefts[to], other.Left));
        int start = from / lanes * lanes;
        int width = from < to ? (to - start + lanes - 1) / lanes * lanes : 0;
        var wide = _wide.AsSpan(start, width).ToArray();
        Array.Clear(_wide, from, to - from);
        var rows = new List<int>();
        var highs = new List<float>();
        for (int j = FirstPast(_tops, m, other.Bottom); j < m && _bottoms[j] < other.Top; j++)
        {
            float high = MathF.Max(0f, MathF.Min(_tops[j], other.Top) - MathF.Max(_bottoms[j], other.Bottom));
            if (high == 0f) continue;
            rows.Add(j);
            highs.Add(high);
        }
        return new FindWeights([.. rows], [.. highs], start, wide);
    }

    /// <summary>Weighs one more find, the <paramref name="index"/>th of the pile, after all weighed so far, as <see cref="Weigh"/> would.</summary>
    public void Add(int index, FindWeights weights)
    {
        int lanes = Lanes, start = weights.Start;
        var rows = weights.Rows;
        var highs = weights.Highs;
        var wide = weights.Wide;
        int width = wide.Length;
        // The runs were cut to the grid when the weights were made: no index here leaves the arrays.
        ref float cover = ref MemoryMarshal.GetArrayDataReference(Cover);
        ref float wides = ref MemoryMarshal.GetArrayDataReference(wide);
        for (int r = 0; r < rows.Length; r++)
        {
            int j = rows[r];
            Reached[j].Add(index);
            nuint row = (nuint)(j * Stride + start);
            float high = highs[r];
            if (lanes == 1)
            {
                for (int k = 0; k < width; k++) Cover[(int)row + k] += wide[k] * high;
                continue;
            }
            var tall = new Vector<float>(high);
            for (nuint k = 0; k < (nuint)width; k += (nuint)lanes)
                (Vector.LoadUnsafe(ref cover, row + k) + Vector.LoadUnsafe(ref wides, k) * tall).StoreUnsafe(ref cover, row + k);
        }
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

    /// <summary>As <see cref="KeepClear"/>, marked again only when the miners stand elsewhere than last time.</summary>
    public void KeepClearOf(IReadOnlyList<Box> miners)
    {
        if (_clearOf is not null && _clearOf.AsSpan().SequenceEqual([.. miners])) return;
        Array.Clear(Blocked, 0, Stride * Rows.Count);
        KeepClear(miners);
        _clearOf = [.. miners];
    }

    /// <summary>
    /// The place of least cover nearest to <paramref name="wanted"/>, of those not blocked, with the
    /// places flush against something first among equals; the ground's centre if none is open.
    /// </summary>
    public Vector2 Best(Vector2 wanted, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying)
    {
        int n = Columns.Count, m = Rows.Count;
        var size = Size;
        var ground = Ground;
        Vector2 best = default;
        float bestCover = float.PositiveInfinity, bestDistance = float.PositiveInfinity;
        bool bestFlush = false, any = false;
        for (int j = 0; j < m; j++)
        {
            float y = Rows[j];
            int row = j * Stride;
            for (int k = 0; k < n; k++)
            {
                if (Blocked[row + k]) continue;
                float c = Cover[row + k];
                if (c < bestCover - 0.01f)
                {
                    // Better at once; whether it is flush matters for the places that tie with it.
                    var at = new Vector2(Columns[k], y);
                    (best, bestCover, bestDistance, bestFlush, any) = (at, c, Vector2.DistanceSquared(at, wanted), FindSpots.Flush(at, size, ground, miners, lying, Reached[j]), true);
                    continue;
                }
                if (!(MathF.Abs(c - bestCover) <= 0.01f)) continue;
                // Finds laid side by side leave the open ground in one piece for the bigger ones to come.
                var here = new Vector2(Columns[k], y);
                bool flush = FindSpots.Flush(here, size, ground, miners, lying, Reached[j]);
                float distance = Vector2.DistanceSquared(here, wanted);
                if (flush && !bestFlush || flush == bestFlush && distance < bestDistance) (best, bestCover, bestDistance, bestFlush, any) = (here, c, distance, flush, true);
            }
        }
        // A find bigger than the open ground: its middle, whatever it covers.
        return any ? best : ground.Centre;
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
