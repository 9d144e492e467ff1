using System.Numerics;
using Pitwick.Finds;

namespace Pitwick.Tests.Finds;

public class FindSpotsTests
{
    static readonly FindSpots.Box[] Miners = [new(-380f, 130f, -250f, 330f), new(250f, 130f, 380f, 330f)];

    /// <summary>The search as it reads: every place of the grid weighed against every find.</summary>
    static Vector2 EveryPlace(Vector2 wanted, Vector2 size, FindSpots.Box ground, IReadOnlyList<FindSpots.Box> miners, IReadOnlyList<FindSpots.Box> lying)
    {
        const float gap = FindSpots.Gap, step = 10f;
        Vector2 best = default;
        float bestCover = float.PositiveInfinity, bestDistance = float.PositiveInfinity;
        bool bestFlush = false, any = false;
        float halfW = size.X / 2f, halfH = size.Y / 2f;
        for (float y = ground.Bottom + halfH; y <= ground.Top - halfH + 0.01f; y += step)
        {
            for (float x = ground.Left + halfW; x <= ground.Right - halfW + 0.01f; x += step)
            {
                var at = new Vector2(x, y);
                var box = FindSpots.Box.Around(at, size);
                if (AnyOverlaps(box.Grown(gap), miners)) continue;
                float cover = 0f;
                foreach (var other in lying) cover += box.Grown(gap).Overlap(other);
                var reach = new FindSpots.Box(box.Left - gap - step, box.Bottom + 1f, box.Right + gap + step, box.Top - 1f);
                bool flush = reach.Left < ground.Left || reach.Right > ground.Right || AnyOverlaps(reach, miners) || AnyOverlaps(reach, lying);
                float distance = Vector2.DistanceSquared(at, wanted);
                bool better = cover < bestCover - 0.01f
                    || (MathF.Abs(cover - bestCover) <= 0.01f && (flush && !bestFlush || flush == bestFlush && distance < bestDistance));
                if (better) (best, bestCover, bestDistance, bestFlush, any) = (at, cover, distance, flush, true);
            }
        }
        return any ? best : ground.Centre;
    }

    static bool AnyOverlaps(FindSpots.Box box, IReadOnlyList<FindSpots.Box> boxes)
    {
        foreach (var b in boxes)
            if (box.Overlaps(b)) return true;
        return false;
    }

    static void SameSpot(Vector2 expected, Vector2 actual, string what)
    {
        Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y),
            $"{what}: expected {expected.X:R},{expected.Y:R}, got {actual.X:R},{actual.Y:R}");
    }

    /// <summary>Finds rolled and laid one after the other as the game lays them, each on the ones before.</summary>
    public static TheoryData<int, int> Piles => new()
    {
        { 1, 40 },    // the open ground fills up: most places cover nothing and the ties decide
        { 2, 400 },   // a pile: every place covers some finds
        { 3, 900 },   // the pile of a long run in which the player could not keep up
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void Each_find_of_a_growing_pile_rests_where_weighing_every_place_against_every_find_puts_it(int seed, int count)
    {
        var random = new Random(seed);
        var lying = new List<FindSpots.Box>();
        for (int n = 0; n < count; n++)
        {
            var size = DropSpawner.ItemSizes[random.Next(DropSpawner.ItemSizes.Count)];
            var wanted = new Vector2(random.Next(-12, 14) / -10f, random.Next(8, 14) / 10f) * 100f;
            var spot = FindSpots.Choose(wanted, size, FindSpots.Ground, Miners, lying);
            // The plain search is slow on a big pile: the first finds and then every tenth are checked.
            if (n < 50 || n % 20 == 0) SameSpot(EveryPlace(wanted, size, FindSpots.Ground, Miners, lying), spot, $"find {n}");
            lying.Add(FindSpots.Box.Around(spot, size));
        }
    }

    public static TheoryData<string, Vector2, FindSpots.Box[]> Scattered => new()
    {
        { "nothing lying", new Vector2(73.333336f, 88f), [] },
        // Edges exactly on the grid: a find whose box only touches a place's grown box is not covered by it.
        { "touching edges", new Vector2(83f, 55f), [new(-372f, 130f, -280.3333f, 218f), new(-195.5f, 300f, -112.5f, 355f), new(0f, 130f, 98f, 184f)] },
        { "finds over the edges of the ground", new Vector2(91f, 49f), [new(-500f, 100f, -300f, 700f), new(300f, 600f, 500f, 900f), new(-50f, -20f, 50f, 140f)] },
        { "a find covering all the ground", new Vector2(202f, 150f), [new(-400f, 100f, 400f, 700f)] },
        { "a find bigger than the ground", new Vector2(900f, 150f), [new(-10f, 200f, 10f, 220f)] },
        { "degenerate boxes", new Vector2(98f, 54f), [new(10f, 300f, 10f, 400f), new(-100f, 250f, 100f, 250f), new(50f, 500f, -50f, 400f)] },
    };

    [Theory]
    [MemberData(nameof(Scattered))]
    public void Scattered_boxes_give_the_spot_of_weighing_every_place_against_every_find(string what, Vector2 size, FindSpots.Box[] lying)
    {
        var random = new Random(what.Length);
        for (int n = 0; n < 20; n++)
        {
            var wanted = new Vector2(random.Next(-400, 400), random.Next(100, 660));
            var miners = n % 2 == 0 ? Miners : [];
            SameSpot(EveryPlace(wanted, size, FindSpots.Ground, miners, lying), FindSpots.Choose(wanted, size, FindSpots.Ground, miners, lying), $"{what}, roll {n}");
        }
    }
    /// <summary>
    /// A pile from which finds are collected as they are laid, at random: every placement of the pile
    /// that keeps each find's weights is the plain search's over the finds in the order the dig site
    /// has always weighed them, a dictionary's, whose freed places are taken again.
    /// </summary>
    [Theory]
    [InlineData(4, 40, 1)]      // collected about as fast as found: the slots change over and over
    [InlineData(5, 400, 3)]     // a pile that grows while some are collected
    [InlineData(6, 900, 20)]    // a deep pile, rarely touched
    public void A_pile_that_keeps_its_weights_places_as_the_plain_search_while_finds_come_and_go(int seed, int count, int collectEvery)
    {
        var random = new Random(seed);
        var pile = new FindPile();
        var order = new Dictionary<int, FindSpots.Box>();
        var lying = new List<(int Name, int Slot)>();
        for (int n = 0; n < count; n++)
        {
            var size = DropSpawner.ItemSizes[random.Next(DropSpawner.ItemSizes.Count)];
            var wanted = new Vector2(random.Next(-12, 14) / -10f, random.Next(8, 14) / 10f) * 100f;
            var miners = n % 7 == 3 ? [Miners[0]] : Miners;
            var spot = pile.Choose(wanted, size, FindSpots.Ground, miners);
            if (n < 60 || n % 10 == 0) SameSpot(FindSpots.Choose(wanted, size, FindSpots.Ground, miners, [.. order.Values]), spot, $"find {n}");
            var box = FindSpots.Box.Around(spot, size);
            order[n] = box;
            lying.Add((n, pile.Add(box)));
            // Sometimes two in a row, so that more than one slot stands free.
            for (int taps = random.Next(2) + 1; taps > 0 && n % collectEvery == 0 && lying.Count > 0; taps--)
            {
                int gone = random.Next(lying.Count);
                Assert.True(order.Remove(lying[gone].Name));
                Assert.True(pile.Remove(lying[gone].Slot));
                lying.RemoveAt(gone);
            }
            Assert.Equal(order.Values, pile.Boxes);
        }
        Assert.False(pile.Remove(-1));
        Assert.False(pile.Remove(count + 5));
        if (lying.Count > 0)
        {
            Assert.True(pile.Remove(lying[0].Slot));
            Assert.False(pile.Remove(lying[0].Slot)); // taken away once only
        }
    }
    /// <summary>Finds collected from an open ground leave nothing behind to lie beside: the ties go as on the empty ground.</summary>
    [Fact]
    public void Finds_taken_off_a_pile_are_no_longer_lain_beside()
    {
        var pile = new FindPile();
        var size = DropSpawner.ItemSizes[DropSpawner.Fossil];
        var slots = new List<int>();
        foreach (var at in new[] { new Vector2(-150f, 300f), new Vector2(60f, 420f), new Vector2(200f, 200f) })
        {
            pile.Choose(at, size, FindSpots.Ground, []);
            slots.Add(pile.Add(FindSpots.Box.Around(at, size)));
        }
        foreach (int slot in slots) Assert.True(pile.Remove(slot));
        var random = new Random(7);
        for (int n = 0; n < 20; n++)
        {
            var wanted = new Vector2(random.Next(-300, 300), random.Next(150, 600));
            SameSpot(FindSpots.Choose(wanted, size, FindSpots.Ground, [], []), pile.Choose(wanted, size, FindSpots.Ground, []), $"roll {n}");
        }
    }
}
