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
        Vector2 best = default;
        float bestCover = float.PositiveInfinity, bestDistance = float.PositiveInfinity;
        bool bestFlush = false, any = false;
        float halfW = size.X / 2f, halfH = size.Y / 2f;
        for (float y = ground.Bottom + halfH; y <= ground.Top - halfH + 0.01f; y += Step)
        {
            for (float x = ground.Left + halfW; x <= ground.Right - halfW + 0.01f; x += Step)
            {
                var at = new Vector2(x, y);
                var box = Box.Around(at, size);
                if (HitsAny(box.Grown(Gap), miners)) continue;
                float cover = 0f;
                foreach (var other in lying) cover += box.Grown(Gap).Overlap(other);
                // Finds laid side by side leave the open ground in one piece for the bigger ones to come.
                bool flush = Flush(box, ground, miners, lying);
                float distance = Vector2.DistanceSquared(at, wanted);
                bool better = cover < bestCover - 0.01f
                    || (MathF.Abs(cover - bestCover) <= 0.01f && (flush && !bestFlush || flush == bestFlush && distance < bestDistance));
                if (better) (best, bestCover, bestDistance, bestFlush, any) = (at, cover, distance, flush, true);
            }
        }
        // A find bigger than the open ground: its middle, whatever it covers.
        return any ? best : ground.Centre;
    }

    // Beside a side of the ground, a miner or another find, within one step.
    static bool Flush(Box box, Box ground, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying)
    {
        var reach = new Box(box.Left - Gap - Step, box.Bottom + 1f, box.Right + Gap + Step, box.Top - 1f);
        return reach.Left < ground.Left || reach.Right > ground.Right || HitsAny(reach, miners) || HitsAny(reach, lying);
    }

    static bool HitsAny(Box box, IReadOnlyList<Box> boxes)
    {
        foreach (var b in boxes)
            if (box.Overlaps(b)) return true;
        return false;
    }
}
