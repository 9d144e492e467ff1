/*
 * Drives a started game through equipping a pickaxe and checks which frames the miners' sprites
 * show. The test equips through the smithy, then reads the sprites of the normal pair, the fast
 * pair and the pair after a restart. It compares them with the shared art for that pickaxe number.
 * The other tests compare the seven pictures pixel by pixel and try a number that cannot be held.
 */
using Pitwick.Finds;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Finds;

/// <summary>The miners swing the pickaxe that is equipped: from the press that equips it, with the fast pair too, and after a restart.</summary>
public class MinerHandsTests
{
    /// <summary>
    /// Reads the sprite from the chosen figure whether or not that figure is active, so a test must
    /// activate the right pair and step a frame first.
    /// </summary>
    static Sprite? Shown(GameHost host, bool fast, string side) =>
        (fast ? host.World.Miners.dedX10 : host.World.Miners.ded).Find(side)!.GetComponent<SpriteRenderer>()!.sprite;

    // The right-hand miner shows the same frames turned to face the left-hand one.
    static bool Facing(GameHost host, bool fast) =>
        (fast ? host.World.Miners.dedX10 : host.World.Miners.ded).Find("MinerRight")!.GetComponent<SpriteRenderer>()!.flipX
        && !(fast ? host.World.Miners.dedX10 : host.World.Miners.ded).Find("MinerLeft")!.GetComponent<SpriteRenderer>()!.flipX;

    static IReadOnlyList<Sprite> Frames(bool fast, int pickaxe) => GameScene.SharedArt.Value.Miner(fast, pickaxe);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_equipped_pickaxe_is_in_every_miners_hands_from_the_press_and_after_a_restart(int pickaxe)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var hands = host.World.Miners.gameObject.GetComponent<MinerHands>()!;
        Assert.Contains(Shown(host, false, "MinerLeft"), Frames(false, 0));

        var smithy = host.World.Smithy;
        smithy.IsHavePickaxe[pickaxe] = true;
        smithy.SetterPickaxe(pickaxe);
        // The number in hand changes within the equipping call, while the sprites are compared
        // only after the next frame.
        Assert.Equal(pickaxe, hands.Pickaxe);
        host.Step();
        Assert.Contains(Shown(host, false, "MinerLeft"), Frames(false, pickaxe));
        Assert.Contains(Shown(host, false, "MinerRight"), Frames(false, pickaxe));
        Assert.True(Facing(host, false));

        // The fast pair, shown by the digging booster, swings the same pickaxe.
        host.World.Miners.ded.SetActive(false);
        host.World.Miners.dedX10.SetActive(true);
        host.Step();
        Assert.Contains(Shown(host, true, "MinerLeft"), Frames(true, pickaxe));
        Assert.Contains(Shown(host, true, "MinerRight"), Frames(true, pickaxe));
        Assert.True(Facing(host, true));

        // Restart hands back a host with its own world, so the hands are looked up again instead
        // of reusing the variable from before.
        host = host.Restart();
        host.Step();
        Assert.Equal(pickaxe, host.World.Miners.gameObject.GetComponent<MinerHands>()!.Pickaxe);
        Assert.Contains(Shown(host, false, "MinerLeft"), Frames(false, pickaxe));
        host.Quit();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(Pitwick.Art.MinerArt.StrikeFrame)]
    public void The_seven_pickaxes_look_different_in_the_miners_hands(int frame)
    {
        // The figure is the same in every picture: what differs is the pickaxe, a small part of it.
        var pictures = Enumerable.Range(0, 7).Select(p => Frames(false, p)[frame].Image).ToArray();
        // Compares each unordered pair once: 6 + 5 + 4 + 3 + 2 + 1 = 21 comparisons.
        for (int a = 0; a < 7; a++)
        {
            for (int b = a + 1; b < 7; b++)
                Assert.True(ColoursChanged(pictures[a], pictures[b]) > 0.003, $"pickaxes {a} and {b} look alike in hand");
        }
    }

    /// <summary>
    /// Gives the share of all pixels whose colour clearly differs, from 0 to 1. Both pictures need
    /// the same size, since one index walks both arrays four bytes at a time.
    /// </summary>
    static double ColoursChanged(PixelImage a, PixelImage b)
    {
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
            // The three channel differences must add up to more than 60: 20 on each is not
            // counted, 21 on each is. Pixels that are mostly transparent in either picture are
            // left out, so a changed outline alone does not count.
            if (d > 60 && a.Rgba[i + 3] > 128 && b.Rgba[i + 3] > 128) n++;
        }
        return n / (double)(a.Width * a.Height);
    }

    [Fact]
    public void A_pickaxe_number_the_miners_cannot_hold_keeps_the_one_in_hand_with_a_log_line()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, expectErrors: ["cannot hold pickaxe 9"]);
        host.Step();
        var hands = host.World.Miners.gameObject.GetComponent<MinerHands>()!;
        hands.Hold(9);
        Assert.Equal(0, hands.Pickaxe);
        host.Quit();
    }
}
