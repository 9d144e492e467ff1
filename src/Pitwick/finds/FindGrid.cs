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
    /// <summary>Per row, the lying finds its boxes reach: only those can be beside one of them.</summary>
    public readonly List<List<int>> Reached = new();
    // For a pile, the same as a bit per slot in each row's words: set while the slot's weights are kept.
    ulong[] _rowBits = [];
    int _words;
    bool _pile;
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
        _snapshotsMade = 0;
        _firstChanged = 0;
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
        _pile = false;
    }

    // The cover after the pile's first i × Block slots, for i from 1 to _snapshotsMade: a pile is
    // weighed again from the last of them before the first slot that changed since its last weighing.
    const int Block = 128;
    readonly List<float[]> _snapshots = new();
    int _snapshotsMade, _firstChanged;

    /// <summary>The find of this slot of the pile came or went: its weights are worked out again when next needed.</summary>
    public void Changed(int slot)
    {
        _firstChanged = Math.Min(_firstChanged, slot);
        if (slot >= _kept.Length || !_kept[slot].Known) return;
        MarkRows(slot, _kept[slot], false);
        _storeDead += _kept[slot].RowCount + _kept[slot].Width;
        _kept[slot].Known = false;
    }

    void MarkRows(int slot, in Kept kept, bool on)
    {
        if (slot >= _words * 64)
        {
            int words = Math.Max(_words * 2, slot / 64 + 1), m = Rows.Count;
            var bits = new ulong[m * words];
            for (int j = 0; j < m; j++) Array.Copy(_rowBits, j * _words, bits, j * words, _words);
            (_rowBits, _words) = (bits, words);
        }
        int w = slot >> 6;
        ulong bit = 1UL << (slot & 63);
        for (int r = 0; r < kept.RowCount; r++)
        {
            if (_store[kept.At + r] == 0f) continue;
            ref ulong word = ref _rowBits[(kept.FirstRow + r) * _words + w];
            word = on ? word | bit : word & ~bit;
        }
    }

    /// <summary>
    /// Weighs the finds of a pile by slot, the used ones, as <see cref="Weigh"/> weighs them in that
    /// order: the sums up to the slots unchanged since the last weighing are taken as they were.
    /// </summary>
    public void WeighPile(IReadOnlyList<Box> boxes, IReadOnlyList<bool> used)
    {
        int m = Rows.Count, cells = Stride * m;
        _pile = true;
        int from = Math.Min(_snapshotsMade, _firstChanged / Block);
        if (from == 0) Array.Clear(Cover, 0, cells);
        else Array.Copy(_snapshots[from - 1], Cover, cells);
        _snapshotsMade = from;
        for (int i = from * Block; i < boxes.Count; i++)
        {
            if (i > from * Block && i % Block == 0)
            {
                int made = i / Block;
                if (_snapshots.Count < made) _snapshots.Add(new float[cells]);
                Array.Copy(Cover, _snapshots[made - 1], cells);
                _snapshotsMade = made;
            }
            if (used[i]) Add(i, boxes[i]);
        }
        _firstChanged = int.MaxValue;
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

    // What Weigh works out for each find of a pile, kept by the find's slot: the span of rows it
    // reaches with the height of its overlap in each (0: a row it does not reach), then how wide its
    // overlap is over whole vectors of its run of columns. All in one array, in slot order once
    // packed, so weighing a pile reads it from end to end.
    struct Kept
    {
        public bool Known;
        public int At, FirstRow, RowCount, Start, Width;
    }

    Kept[] _kept = [];
    float[] _store = new float[1024];
    int _storeEnd, _storeDead;

    /// <summary>Weighs the find of a slot of the pile after all weighed so far, as <see cref="Weigh"/> would weigh it there.</summary>
    void Add(int slot, Box other)
    {
        if (slot >= _kept.Length) Array.Resize(ref _kept, Math.Max(slot + 1, _kept.Length * 2));
        if (!_kept[slot].Known) Keep(slot, other);
        var kept = _kept[slot];
        int lanes = Lanes, width = kept.Width;
        // The runs were cut to the grid when they were kept: no index here leaves the arrays.
        ref float cover = ref MemoryMarshal.GetArrayDataReference(Cover);
        ref float store = ref MemoryMarshal.GetArrayDataReference(_store);
        nuint wide = (nuint)(kept.At + kept.RowCount);
        for (int r = 0; r < kept.RowCount; r++)
        {
            float high = _store[kept.At + r];
            if (high == 0f) continue;
            if (width == 0) continue;
            int j = kept.FirstRow + r;
            nuint row = (nuint)(j * Stride + kept.Start);
            if (lanes == 1)
            {
                for (int k = 0; k < width; k++) Cover[(int)row + k] += _store[(int)wide + k] * high;
                continue;
            }
            var tall = new Vector<float>(high);
            for (nuint k = 0; k < (nuint)width; k += (nuint)lanes)
                (Vector.LoadUnsafe(ref cover, row + k) + Vector.LoadUnsafe(ref store, wide + k) * tall).StoreUnsafe(ref cover, row + k);
        }
    }

    void Keep(int slot, Box other)
    {
        int n = Columns.Count, m = Rows.Count, lanes = Lanes;
        int from = FirstPast(_rights, n, other.Left), to = from;
        for (; to < n && _lefts[to] < other.Right; to++)
            _wide[to] = MathF.Max(0f, MathF.Min(_rights[to], other.Right) - MathF.Max(_lefts[to], other.Left));
        int start = from / lanes * lanes;
        int width = from < to ? (to - start + lanes - 1) / lanes * lanes : 0;
        int firstRow = FirstPast(_tops, m, other.Bottom), lastRow = firstRow;
        while (lastRow < m && _bottoms[lastRow] < other.Top) lastRow++;
        int rows = lastRow - firstRow;
        Room(rows + width);
        int at = _storeEnd;
        for (int j = firstRow; j < lastRow; j++)
            _store[at + j - firstRow] = MathF.Max(0f, MathF.Min(_tops[j], other.Top) - MathF.Max(_bottoms[j], other.Bottom));
        Array.Copy(_wide, start, _store, at + rows, width);
        Array.Clear(_wide, from, to - from);
        _storeEnd += rows + width;
        _kept[slot] = new Kept { Known = true, At = at, FirstRow = firstRow, RowCount = rows, Start = start, Width = width };
        MarkRows(slot, _kept[slot], true);
    }

    // Room for one more find's weights: the store is packed in slot order when half of it is of finds gone.
    void Room(int length)
    {
        if (_storeDead > 0 && _storeDead * 2 >= _storeEnd)
        {
            var packed = new float[Math.Max(_store.Length, (_storeEnd - _storeDead + length) * 2)];
            int end = 0;
            for (int i = 0; i < _kept.Length; i++)
            {
                if (!_kept[i].Known) continue;
                int size = _kept[i].RowCount + _kept[i].Width;
                Array.Copy(_store, _kept[i].At, packed, end, size);
                _kept[i].At = end;
                end += size;
            }
            _store = packed;
            _storeEnd = end;
            _storeDead = 0;
        }
        if (_storeEnd + length > _store.Length) Array.Resize(ref _store, Math.Max(_storeEnd + length, _store.Length * 2));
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
                    (best, bestCover, bestDistance, bestFlush, any) = (at, c, Vector2.DistanceSquared(at, wanted), Flush(at, j, miners, lying), true);
                    continue;
                }
                if (!(MathF.Abs(c - bestCover) <= 0.01f)) continue;
                // Finds laid side by side leave the open ground in one piece for the bigger ones to come.
                var here = new Vector2(Columns[k], y);
                bool flush = Flush(here, j, miners, lying);
                float distance = Vector2.DistanceSquared(here, wanted);
                if (flush && !bestFlush || flush == bestFlush && distance < bestDistance) (best, bestCover, bestDistance, bestFlush, any) = (here, c, distance, flush, true);
            }
        }
        // A find bigger than the open ground: its middle, whatever it covers.
        return any ? best : ground.Centre;
    }

    // Beside a side of the ground, a miner or one of the finds the row reaches.
    bool Flush(Vector2 at, int j, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying)
    {
        if (!_pile) return FindSpots.Flush(at, Size, Ground, miners, lying, Reached[j]);
        var reach = FindSpots.Reach(at, Size);
        if (FindSpots.BesideEdgeOrMiner(reach, Ground, miners)) return true;
        var words = _rowBits.AsSpan(j * _words, _words);
        for (int w = 0; w < words.Length; w++)
        {
            for (ulong bits = words[w]; bits != 0; bits &= bits - 1)
                if (reach.Overlaps(lying[w * 64 + BitOperations.TrailingZeroCount(bits)])) return true;
        }
        return false;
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
