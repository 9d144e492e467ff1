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
    /// <summary>The distance between two places the search weighs.</summary>
    internal const float Step = 10f;

    /// <summary>
    /// The centre of the box of <paramref name="size"/> nearest to <paramref name="wanted"/> that lies
    /// in <paramref name="ground"/>, touches no box of <paramref name="miners"/> and none of
    /// <paramref name="lying"/>. With no such place left it still keeps clear of the miners and takes
    /// the place that covers the other finds least.
    /// </summary>
    public static Vector2 Choose(Vector2 wanted, Vector2 size, Box ground, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying)
    {
        var grid = t_grid ??= new FindGrid();
        grid.Lay(size, ground);
        if (grid.Columns.Count == 0 || grid.Rows.Count == 0) return ground.Centre;
        grid.Weigh(lying);
        grid.KeepClear(miners);
        return grid.Best(wanted, miners, lying);
    }

    [ThreadStatic] static FindGrid? t_grid;

    // Beside a side of the ground, a miner or another find, within one step; of the finds only those
    // the row's boxes reach can be beside one of them.
    internal static bool Flush(Vector2 at, Vector2 size, Box ground, IReadOnlyList<Box> miners, IReadOnlyList<Box> lying, List<int> reached)
    {
        var reach = Reach(at, size);
        if (BesideEdgeOrMiner(reach, ground, miners)) return true;
        for (int r = 0; r < reached.Count; r++)
            if (reach.Overlaps(lying[reached[r]])) return true;
        return false;
    }

    /// <summary>What a find at <paramref name="at"/> is beside if it overlaps it.</summary>
    internal static Box Reach(Vector2 at, Vector2 size)
    {
        var box = Box.Around(at, size);
        return new Box(box.Left - Gap - Step, box.Bottom + 1f, box.Right + Gap + Step, box.Top - 1f);
    }

    internal static bool BesideEdgeOrMiner(Box reach, Box ground, IReadOnlyList<Box> miners) =>
        reach.Left < ground.Left || reach.Right > ground.Right || HitsAny(reach, miners);

    static bool HitsAny(Box box, IReadOnlyList<Box> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
            if (box.Overlaps(boxes[i])) return true;
        return false;
    }
}
