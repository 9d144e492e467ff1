namespace Pitwick.Platform.Raylib;

/// <summary>
/// Where two frames' calls differ. The calls both frames share are paired in order (a pixel under
/// paired calls only is drawn by the same calls in the same order, so it is the same); the bounds
/// of every call left unpaired, in either frame, are damage.
/// </summary>
static class FrameDiff
{
    /// <summary>How far ahead a call is looked for when the frames part: an inserted or removed run of up to this many calls is found.</summary>
    public const int Lookahead = 8;

    public static void Damage(DrawList before, DrawList now, DamageRegion region)
    {
        int i = 0, j = 0;
        while (i < before.Count && j < now.Count)
        {
            if (region.IsWhole) return;
            if (before[i].SameAs(now[j]))
            {
                i++;
                j++;
                continue;
            }
            int added = Find(now, j + 1, before[i]), removed = Find(before, i + 1, now[j]);
            if (added >= 0 && (removed < 0 || added - j <= removed - i))
            {
                for (; j < added; j++) region.Add(now[j].PixelBounds);
            }
            else if (removed >= 0)
            {
                for (; i < removed; i++) region.Add(before[i].PixelBounds);
            }
            else
            {
                region.Add(before[i++].PixelBounds);
                region.Add(now[j++].PixelBounds);
            }
        }
        for (; i < before.Count && !region.IsWhole; i++) region.Add(before[i].PixelBounds);
        for (; j < now.Count && !region.IsWhole; j++) region.Add(now[j].PixelBounds);
    }

    static int Find(DrawList list, int from, in DrawCommand command)
    {
        int end = Math.Min(list.Count, from + Lookahead);
        for (int k = from; k < end; k++)
            if (list[k].SameAs(command)) return k;
        return -1;
    }
}
