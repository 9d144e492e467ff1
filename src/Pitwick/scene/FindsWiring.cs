using Pitwick.Finds;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>What the finds need of the rest of the screen: the miners to keep clear of, the counters to fly to, the quit save.</summary>
static class FindsWiring
{
    public static void Wire(GameWorld world, MinerHands hands, SpriteRenderer left, SpriteRenderer right)
    {
        var drops = world.Drops;
        drops.MinerBoxes = () => [FigureBox(left, hands, mirrored: false), FigureBox(right, hands, mirrored: true)];
        // The counters are built after the finds: looked up once the first find is collected.
        var ui = world.Ui;
        GameObject? fossils = null, chests = null;
        var bars = new GameObject?[4];
        drops.CounterOf = index => index switch
        {
            DropSpawner.Fossil => fossils ??= ui.Find("HUD")?.Find("FossilIcon"),
            >= DropSpawner.CopperBar and <= DropSpawner.GoldBar => bars[index - 1] ??= BarCounter(world, index - 1),
            _ => chests ??= ui.Find("ChestsButton"),
        };
        world.Spawn.BeforeQuitSave += drops.CreditLying;
    }

    // The strip slides in when a bar is found: the bar flies to where its picture will be.
    static GameObject? BarCounter(GameWorld world, int bar)
    {
        var money = world.Money;
        if (money.BarsOfBars?.Find($"Bar{bar}") is not { } picture || money.targetForBars is null) return null;
        var spot = world.Ui.Scene.CreateObject($"BarLanding{bar}", money.targetForBars);
        spot.LocalPosition = picture.LocalPosition;
        return spot;
    }

    /// <summary>The box the figure covers in any frame of its swing, in canvas units from the centre, y up.</summary>
    static FindSpots.Box FigureBox(SpriteRenderer figure, MinerHands hands, bool mirrored)
    {
        var rect = figure.CanvasRect(figure.size ?? figure.sprite?.WorldSize ?? default);
        var (l, t, r, b) = hands.Reach();
        if (mirrored) (l, r) = (1f - r, 1f - l);
        float cx = IRenderer.CanvasWidth / 2f, cy = IRenderer.CanvasHeight / 2f;
        return new FindSpots.Box(rect.X + l * rect.Width - cx, cy - (rect.Y + b * rect.Height), rect.X + r * rect.Width - cx, cy - (rect.Y + t * rect.Height));
    }
}
