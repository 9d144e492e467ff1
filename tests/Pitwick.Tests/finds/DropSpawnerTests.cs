using Pitwick.Platform.Services;
using Pitwick.Finds;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Finds;

public class DropSpawnerTests
{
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
        Assert.Equal(index is >= 1 and <= 4, f.W.Money.IsGettingBar);

        // A quick second tap lands on it while it flies away: it counts for nothing.
        item.GetComponent<Button>()!.Click();
        Assert.Equal(before + 1, Counter(f.W, index));
    }

    // The first number a gives x = a / -10, the second b gives y = b / 10 (world units).
    [Fact]
    public void Items_drift_to_the_spot_their_two_numbers_name_across_the_whole_area()
    {
        using var g = new ScriptedGame();
        g.Random.Enqueue(-12, 14, -12, 14, 0);
        g.Random.Enqueue(8, 14, 8, 14, 11);
        for (int i = 0; i < 3; i++) g.W.Drops.SpawnItem(DropSpawner.Fossil);
        g.RunSeconds(2.1f);
        var spots = g.W.Drops.gameObject.Children.Take(3).Select(c => (MathF.Round(c.Position.X, 3), MathF.Round(c.Position.Y, 3))).ToArray();
        Assert.Equal(new[] { (1.2f, 0.8f), (-1.4f, 1.4f), (0f, 1.1f) }, spots);
    }

    [Fact]
    public void A_tapped_item_flies_up_and_is_removed_two_seconds_after_the_tap()
    {
        using var f = new FindsFixture();
        f.Drops.SpawnItem(DropSpawner.Fossil);
        var item = f.Items[0];
        f.Host.RunSeconds(0.5f); // still drifting
        f.Host.Tap(item);
        Assert.Equal(1f, f.W.Money.fossilsScore);
        float tappedAt = item.Position.Y;

        f.Host.RunSeconds(1.9f);
        Assert.True(item.Exists);
        Assert.True(item.Position.Y > tappedAt + 5f, $"at {item.Position.Y}");
        f.Host.RunSeconds(0.2f);
        Assert.False(item.Exists);
        Assert.Empty(f.Items);
        Assert.Equal(1f, f.W.Money.fossilsScore);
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
        Assert.Equal(spots, f.Items.Select(i => i.Position).ToArray());
        Assert.Equal(0, f.W.Chests.IronChestCount);
        Assert.Equal(0f, f.W.Money.GoldenCount);
    }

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
