/*
 * Checks the finds that pop out at the dig site, from their picture and resting place to the
 * counter they are credited to. A test spawns items by index, runs the game for 2.1 seconds until
 * they rest, then taps them, measures where they lie or quits. Tests about placement use
 * ScriptedGame to dictate the random spot, and compare boxes and miner pixels in canvas
 * coordinates. The crediting tests compare counters before and after, since a find must count once
 * whether it is tapped, tapped twice or left on the ground at quit.
 */
using Pitwick.Platform.Services;
using Pitwick.Finds;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Platform.Graphics;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Finds;

public class DropSpawnerTests
{
    /// <summary>
    /// Maps a find's index to the counter it raises: 0 fossils, 1 to 4 the bars, 5 to 7 the chests.
    /// Unlike a slot's type code, the chests here run wooden, iron, gold. The default arm also
    /// catches indexes outside the range, so callers must pass 0 to 7.
    /// </summary>
    static float Counter(GameWorld w, int index) => index switch
    {
        0 => w.Money.fossilsScore,
        1 => w.Money.CooperCount,
        2 => w.Money.IronCount,
        3 => w.Money.SilverCount,
        4 => w.Money.GoldenCount,
        5 => w.Chests.WoodChestCount,
        6 => w.Chests.IronChestCount,
        _ => w.Chests.GoldChestCount,
    };

    [Fact]
    public void Every_find_has_its_own_picture()
    {
        using var f = new FindsFixture();
        Assert.Equal(8, f.Drops.SpritesDrop.Length);
        Assert.All(f.Drops.SpritesDrop, Assert.NotNull);
        Assert.Equal(8, f.Drops.SpritesDrop.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 73.333336f, 88f)]
    [InlineData(1, 83f, 55f)]
    [InlineData(2, 91f, 49f)]
    [InlineData(3, 91f, 49f)]
    [InlineData(4, 98f, 54f)]
    [InlineData(5, 202f, 150f)]
    [InlineData(6, 202f, 150f)]
    [InlineData(7, 202f, 150f)]
    public void An_item_pops_out_rests_near_the_dig_site_and_a_tap_credits_it_once(int index, float width, float height)
    {
        using var f = new FindsFixture();
        f.Drops.SpawnItem(index);
        var item = Assert.Single(f.Items);
        Assert.Same(f.Drops.SpritesDrop[index], item.GetComponent<Image>()!.sprite);
        Assert.Equal(new System.Numerics.Vector2(width, height), item.Size);

        f.Host.RunSeconds(2.1f); // at rest
        float before = Counter(f.W, index);
        f.Host.Tap(item);
        Assert.Equal(before + 1, Counter(f.W, index));
        // Only the four bars set this flag; fossils and chests leave it off.
        Assert.Equal(index is >= 1 and <= 4, f.W.Money.IsGettingBar);

        // A quick second tap lands on it while it flies away: it counts for nothing.
        item.GetComponent<Button>()!.Click();
        Assert.Equal(before + 1, Counter(f.W, index));
    }

    /// <summary>A find's box on the canvas (top-left corner, y down), where it lies now.</summary>
    static RectF CanvasBox(GameObject item)
    {
        // The position is the middle of the find, so half its size is taken off to reach the
        // corner: a chest of 202 by 150 centred on (500, 600) has its corner at (399, 525).
        var c = Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(item.Position);
        return new RectF(c.X - item.Size.X / 2f, c.Y - item.Size.Y / 2f, item.Size.X, item.Size.Y);
    }

    /// <summary>Pixels of the miner's pictures, in any frame of the swing, that a box on the canvas covers.</summary>
    static int MinerPixelsUnder(SpriteRenderer miner, IReadOnlyList<Sprite> frames, RectF box)
    {
        // The miner must have an explicit size, or reading Value throws.
        var at = miner.CanvasRect(miner.size!.Value);
        int covered = 0;
        foreach (var frame in frames)
        {
            var img = frame.Image;
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    // Maps the middle of each picture pixel onto the canvas; the half keeps the
                    // samples inside the pixel rather than on its edge.
                    var p = new System.Numerics.Vector2(at.X + (x + 0.5f) * at.Width / img.Width, at.Y + (y + 0.5f) * at.Height / img.Height);
                    // A miner drawn turned round shows the frame's last column first.
                    int sx = miner.flipX ? img.Width - 1 - x : x;
                    // The fourth of a pixel's four bytes is its alpha. Pixels below 40 count as
                    // see-through, so the faint rim of a picture does not block a find.
                    if (box.Contains(p) && img.Rgba[(y * img.Width + sx) * 4 + 3] >= 40) covered++;
                }
            }
        }
        // The sum runs over all frames, so one spot can count several times. Only zero has a clear
        // meaning: the box is free of the miner throughout the swing.
        return covered;
    }

    /// <summary>
    /// Three wide chests, then eight small finds, then a mix of nine with all eight kinds, then
    /// twelve equal bars, so that both large boxes and large numbers strain the space.
    /// </summary>
    public static TheoryData<int[]> Heaps => new()
    {
        new[] { 5, 6, 5 },
        new[] { 0, 1, 2, 3, 4, 0, 1, 0 },
        new[] { 5, 0, 6, 1, 2, 0, 7, 3, 4 },
        new[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Heaps))]
    public void Finds_come_to_rest_in_the_open_never_on_a_miner_nor_on_each_other(int[] finds)
    {
        // Every roll names the same spot, at the miners' feet: the finds must still spread out.
        using var g = new ScriptedGame();
        // One roll is queued for each find: 0 for x and, below, 8 for y, which means the world
        // position (0, 0.8) for all of them.
        g.Random.Enqueue(-12, 14, finds.Select(_ => 0).ToArray());
        g.Random.Enqueue(8, 14, finds.Select(_ => 8).ToArray());
        foreach (int index in finds) g.W.Drops.SpawnItem(index);
        g.RunSeconds(2.1f);

        // Children already marked for removal are left out, so the count below covers just the
        // finds that stay.
        var items = g.W.Drops.gameObject.Children.Where(c => !c.IsDestroying).ToList();
        Assert.Equal(finds.Length, items.Count);
        // Both miners are tested against the same frames; a turned one is handled by the flip in
        // MinerPixelsUnder.
        var hands = g.W.Miners.gameObject.GetComponent<MinerHands>()!;
        var left = g.W.Miners.ded.Find("MinerLeft")!.GetComponent<SpriteRenderer>()!;
        var right = g.W.Miners.ded.Find("MinerRight")!.GetComponent<SpriteRenderer>()!;
        var boxes = items.Select(CanvasBox).ToList();
        foreach (var box in boxes)
        {
            Assert.Equal(0, MinerPixelsUnder(left, hands.Normal, box));
            Assert.Equal(0, MinerPixelsUnder(right, hands.Normal, box));
            // On the screen, below the HUD and clear of the side menus.
            Assert.InRange(box.X, 160f, 920f - box.Width);
            // Taking the size off the upper limit keeps the far edge inside too: a chest 150 high
            // may start at 690 at the lowest, since 690 + 150 = 840.
            Assert.InRange(box.Y, 320f, 840f - box.Height);
        }
        for (int a = 0; a < boxes.Count; a++)
        {
            for (int b = a + 1; b < boxes.Count; b++)
            {
                var (p, q) = (boxes[a], boxes[b]);
                // Two boxes are apart when one ends before the other begins, across or down.
                // Touching edges are allowed.
                bool apart = p.Right <= q.X || q.Right <= p.X || p.Bottom <= q.Y || q.Bottom <= p.Y;
                Assert.True(apart, $"finds {a} and {b} lie on each other: {p} and {q}");
            }
        }
    }

    [Fact]
    public void A_find_rests_where_its_roll_says_when_that_spot_is_open()
    {
        using var g = new ScriptedGame();
        // x = a / -10 and y = b / 10 in world units: open ground above the miners' heads.
        g.Random.Enqueue(-12, 14, 2);
        // The rolls 2 and 14 give x = 2 / -10 = -0.2 and y = 14 / 10 = 1.4.
        g.Random.Enqueue(8, 14, 14);
        g.W.Drops.SpawnItem(DropSpawner.Fossil);
        g.RunSeconds(2.1f);
        var item = g.W.Drops.gameObject.Children.Single();
        // The tolerance of 0.3 leaves room for a small shift from the rolled spot, but not for a
        // move to another place.
        Assert.Equal(-0.2f, item.Position.X, 0.3f);
        Assert.Equal(1.4f, item.Position.Y, 0.3f);
    }

    [Theory]
    [InlineData(DropSpawner.Fossil, "FossilIcon")]
    [InlineData(DropSpawner.IronChest, "ChestsButton")]
    [InlineData(DropSpawner.SilverBar, "BarLanding2")]
    public void A_collected_find_flies_with_a_plus_one_to_its_counter_and_is_removed(int index, string counter)
    {
        using var f = new FindsFixture();
        f.Drops.SpawnItem(index);
        var item = f.Items[0];
        f.Host.RunSeconds(0.5f); // still drifting: a tap takes it all the same
        f.Host.Tap(item);
        var plus = item.Find("PlusOne")!.GetComponent<Label>()!;
        Assert.Equal("+1", plus.text);

        // Just past the end of the flight the item is at its counter but not yet removed, so both
        // its place and the fading label can be read.
        f.Host.RunSeconds(DropSpawner.ToCounterSeconds + 0.05f);
        var target = AllObjects(f.W.Ui).Single(o => o.Name == counter);
        // Only x and y are compared, as depth has no bearing on where the item appears.
        Assert.True(System.Numerics.Vector2.Distance(new(item.Position.X, item.Position.Y), new(target.Position.X, target.Position.Y)) < 0.05f,
            $"at {item.Position}, its counter at {target.Position}");
        Assert.True(plus.color.A < 150);
        f.Host.RunSeconds(2f);
        Assert.False(item.Exists);
        Assert.Empty(f.Items);
    }

    /// <summary>
    /// Lists each object ahead of its own descendants and leaves out the root itself.
    /// </summary>
    static IEnumerable<GameObject> AllObjects(GameObject root) => root.Children.SelectMany(c => AllObjects(c).Prepend(c));

    [Fact]
    public void Finds_still_on_the_ground_at_quit_are_in_the_quit_save_and_a_collected_one_counts_once()
    {
        using var dir = new Pitwick.Tests.Platform.TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var w = host.World;
        float fossils = w.Money.fossilsScore, iron = w.Money.IronCount;
        w.Drops.SpawnItem(DropSpawner.Fossil);
        w.Drops.SpawnItem(DropSpawner.Fossil);
        w.Drops.SpawnItem(DropSpawner.IronBar);
        w.Drops.SpawnItem(DropSpawner.GoldChest);
        host.RunSeconds(2.1f);
        // Takes one of the four finds and quits while it is still flying to its counter. It
        // remains a child of the spawner, yet must not be among the three credited at quit.
        host.Tap(w.Drops.gameObject.Children[0]);
        host.Quit();
        Assert.True(host.Log.Contains(LogLevels.Info, "3 finds left on the ground are credited at quit"));

        host = host.Restart();
        host.Step();
        w = host.World;
        // One fossil came from the tap and one from the quit, which makes two; a third would mean
        // that the flying one was paid twice.
        Assert.Equal((fossils + 2f, iron + 1f, 1), (w.Money.fossilsScore, w.Money.IronCount, w.Chests.GoldChestCount));
        Assert.Empty(w.Drops.gameObject.Children);
        host.Quit();
    }

    [Fact]
    public void Untapped_items_stay_where_they_came_to_rest()
    {
        using var f = new FindsFixture();
        f.Drops.SpawnItem(DropSpawner.IronChest);
        f.Drops.SpawnItem(DropSpawner.GoldBar);
        f.Host.RunSeconds(2.1f);
        var spots = f.Items.Select(i => i.Position).ToArray();
        f.Host.RunSeconds(10f);
        // The positions are compared exactly, so even a slow drift over the ten seconds would
        // fail. The counters below show that lying there credits nothing.
        Assert.Equal(spots, f.Items.Select(i => i.Position).ToArray());
        Assert.Equal(0, f.W.Chests.IronChestCount);
        Assert.Equal(0f, f.W.Money.GoldenCount);
    }

    /// <summary>
    /// The nearest values on either side of the valid range 0 to 7.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void An_unknown_item_index_is_logged_and_nothing_pops_out(int index)
    {
        using var f = new FindsFixture();
        f.Drops.SpawnItem(index);
        Assert.Empty(f.Items);
        Assert.True(f.Host.Log.Contains(LogLevels.Error, $"item index {index}"));
    }
}
