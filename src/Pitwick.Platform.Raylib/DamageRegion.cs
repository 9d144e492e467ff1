namespace Pitwick.Platform.Raylib;

/// <summary>
/// The parts of the window that must be drawn again: a few rectangles, no two overlapping. Each
/// costs a pass over the frame's calls, so nearby ones are joined, the list is kept short, and a
/// frame that changed mostly everywhere is drawn whole.
/// </summary>
sealed class DamageRegion
{
    /// <summary>More rectangles than this and the two whose join wastes least become one.</summary>
    public const int MaxRects = 12;
    /// <summary>Rectangles closer than this are joined: one pass instead of two for a few pixels more.</summary>
    public const int JoinGap = 8;

    readonly List<PixelRect> _rects = new(MaxRects + 1);
    PixelRect _whole;

    public int Count => _rects.Count;
    public PixelRect this[int index] => _rects[index];
    public bool IsEmpty => _rects.Count == 0;
    public bool IsWhole => _rects.Count == 1 && _rects[0] == _whole;
    public PixelRect Whole => _whole;

    public long Area
    {
        get
        {
            long area = 0;
            foreach (var r in _rects) area += r.Area;
            return area;
        }
    }

    /// <summary>Starts a frame with nothing to draw, in a target of this size.</summary>
    public void Reset(int width, int height)
    {
        _whole = new PixelRect(0, 0, Math.Max(0, width), Math.Max(0, height));
        _rects.Clear();
    }

    public void AddWhole()
    {
        _rects.Clear();
        if (!_whole.IsEmpty) _rects.Add(_whole);
    }

    public void Add(PixelRect r)
    {
        r = r.Intersect(_whole);
        if (r.IsEmpty || IsWhole) return;
        for (int i = 0; i < _rects.Count; i++)
        {
            if (!Near(_rects[i], r)) continue;
            r = r.Union(_rects[i]);
            _rects.RemoveAt(i);
            // The joined rectangle may now reach ones passed over before.
            i = -1;
        }
        _rects.Add(r);
        if (_rects.Count > MaxRects) JoinCheapestPair();
        // Mostly changed: one pass over everything costs less than many over parts.
        if (Area * 10 >= _whole.Area * 6) AddWhole();
    }

    static bool Near(PixelRect a, PixelRect b) =>
        a.X0 - JoinGap < b.X1 && b.X0 - JoinGap < a.X1 && a.Y0 - JoinGap < b.Y1 && b.Y0 - JoinGap < a.Y1;

    void JoinCheapestPair()
    {
        int bestA = 0, bestB = 1;
        long bestWaste = long.MaxValue;
        for (int a = 0; a < _rects.Count; a++)
        {
            for (int b = a + 1; b < _rects.Count; b++)
            {
                long waste = _rects[a].Union(_rects[b]).Area - _rects[a].Area - _rects[b].Area;
                if (waste >= bestWaste) continue;
                bestWaste = waste;
                bestA = a;
                bestB = b;
            }
        }
        var joined = _rects[bestA].Union(_rects[bestB]);
        _rects.RemoveAt(bestB);
        _rects.RemoveAt(bestA);
        // Re-added, so whatever the join now overlaps is folded in too.
        Add(joined);
    }
}
