/*
 * Checks buttons that refuse to act: they are disabled, a press changes nothing but shows a
 * reason, and they work once the need is met. Game wraps a host on a temporary folder; a Place
 * value picks both the screen that Open brings up and the count that Stock sets. The tests then
 * tap the button and compare State, the hint text or the labels.
 */
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SceneSetup;

/// <summary>A button that cannot act looks it, does nothing when pressed and says why; once it can act it does.</summary>
public class RefusalTests
{
    /// <summary>
    /// Open and Stock both switch on these values, and their default arms serve the trades, so a
    /// new value needs its own arm in each.
    /// </summary>
    public enum Place { PutWoodenChest, PutIronChest, ObtainCopperPickaxe, ObtainGoldPickaxe, TradeCopperUp, TradeGoldDown }

    sealed class Game : IDisposable
    {
        readonly TempFolder _dir = new();
        public readonly GameHost Host;

        /// <summary>
        /// The system language passed here decides the language of the reasons, which the tests
        /// compare word for word.
        /// </summary>
        public Game(string language)
        {
            Host = GameHost.Start(_dir.Path, systemLanguage: language);
            Host.Step();
        }

        public GameWorld W => Host.World;

        /// <summary>Opens the screen the button is on and returns the button.</summary>
        public Button Open(Place place)
        {
            switch (place)
            {
                case Place.PutWoodenChest or Place.PutIronChest:
                    W.Events.OpenPanel(W.Events.panelChests);
                    Host.RunSeconds(1.5f);
                    return W.Events.panelChests.Find(place == Place.PutWoodenChest ? "Inventory0" : "Inventory1")!.Find("ToSlot")!.GetComponent<Button>()!;
                case Place.ObtainCopperPickaxe or Place.ObtainGoldPickaxe:
                    W.Smithy.OpenBL();
                    Host.Step();
                    // The copper pickaxe's button is at index 1 and the gold one's at index 4.
                    return W.Smithy.ButtPickaxe[place == Place.ObtainCopperPickaxe ? 1 : 4].GetComponent<Button>()!;
                default:
                    W.Money.OpenBarter();
                    Host.RunSeconds(1.5f);
                    return W.Money.panelBarter.Find(place == Place.TradeCopperUp ? "Up0" : "Down2")!.GetComponent<Button>()!;
            }
        }

        /// <summary>Gives just less than the button needs, or just what it needs.</summary>
        public void Stock(Place place, bool enough)
        {
            // Writes the one count the button depends on and leaves the others alone. Costs show
            // in the pairs: 1000 bars for a pickaxe, 3 copper for a trade up, 1 gold for a trade
            // down. Nothing is told of the change, so step the host before reading the button's
            // state.
            var (m, c) = (W.Money, W.Chests);
            switch (place)
            {
                case Place.PutWoodenChest: c.WoodChestCount = enough ? 1 : 0; break;
                case Place.PutIronChest: c.IronChestCount = enough ? 1 : 0; break;
                case Place.ObtainCopperPickaxe: m.CooperCount = enough ? 1000f : 999f; break;
                case Place.ObtainGoldPickaxe: m.GoldenCount = enough ? 1000f : 999f; break;
                case Place.TradeCopperUp: m.CooperCount = enough ? 3f : 2f; break;
                default: m.GoldenCount = enough ? 1f : 0f; break;
            }
        }

        /// <summary>What a press of the button has changed, as one comparable line.</summary>
        public string State => string.Join(" ", W.Chests.WoodChestCount, W.Chests.IronChestCount, W.Chests.ChestList1_BoolIsFull.Count(f => f),
            W.Money.CooperCount, W.Money.IronCount, W.Money.SilverCount, W.Money.GoldenCount, string.Join("", W.Smithy.IsHavePickaxe.Select(h => h ? 1 : 0)));

        /// <summary>
        /// The host quits first, while the folder it was started on still exists.
        /// </summary>
        public void Dispose()
        {
            Host.Quit();
            _dir.Dispose();
        }
    }

    [Theory]
    [InlineData(Place.PutWoodenChest, "en-US", "No chest to place")]
    [InlineData(Place.PutIronChest, "ru-RU", "Нет сундука для ячейки")]
    [InlineData(Place.ObtainCopperPickaxe, "en-US", "Not enough bars")]
    [InlineData(Place.ObtainGoldPickaxe, "ru-RU", "Не хватает слитков")]
    [InlineData(Place.TradeCopperUp, "en-US", "Not enough bars")]
    [InlineData(Place.TradeGoldDown, "ru-RU", "Не хватает слитков")]
    public void A_button_short_of_what_it_needs_is_disabled_says_why_when_pressed_and_acts_once_it_has_it(Place place, string language, string reason)
    {
        using var g = new Game(language);
        // Stocked before the screen opens, so the button is already short when first shown.
        g.Stock(place, enough: false);
        var button = g.Open(place);
        g.Host.Step();
        Assert.False(button.interactable);

        // Taken after opening, so that only the tap lies between the two readings.
        string before = g.State;
        g.Host.Tap(button.gameObject);
        Assert.Equal(before, g.State);
        Assert.Equal(reason, g.W.Hints.Showing);
        // The line goes away by itself.
        g.Host.RunSeconds(Hint.ShowSeconds + Hint.FadeSeconds + 0.1f);
        // Showing must be null again once the show and fade times, plus a tenth of a second, have
        // passed.
        Assert.Null(g.W.Hints.Showing);

        g.Stock(place, enough: true);
        // The count was written directly; this step gives the button a frame to become enabled.
        g.Host.Step();
        Assert.True(button.interactable);
        g.Host.Tap(button.gameObject);
        g.Host.RunSeconds(0.1f);
        Assert.NotEqual(before, g.State);
        Assert.Null(g.W.Hints.Showing);
    }

    [Fact]
    public void Put_in_a_slot_with_every_slot_full_says_the_slots_are_full()
    {
        using var g = new Game("en-US");
        // One chest more than the six slots, so the last refusal is for lack of a slot and not of
        // a chest.
        g.W.Chests.WoodChestCount = 7;
        var put = g.Open(Place.PutWoodenChest);
        for (int i = 0; i < 6; i++)
        {
            g.Host.Tap(put.gameObject);
            g.Host.RunSeconds(0.1f);
        }
        Assert.Equal(6, g.W.Chests.ChestList1_BoolIsFull.Count(f => f));
        // Disabled although a chest is left over.
        Assert.False(put.interactable);

        g.Host.Tap(put.gameObject);
        Assert.Equal("Every slot is full", g.W.Hints.Showing);
        // Seven less the six placed; the refused tap took none.
        Assert.Equal(1, g.W.Chests.WoodChestCount);
    }

    [Fact]
    public void A_trade_shows_both_new_counts_in_the_frame_of_the_press()
    {
        using var g = new Game("en-US");
        g.W.Money.CooperCount = 7f;
        g.W.Money.IronCount = 2f;
        var up = g.Open(Place.TradeCopperUp);
        var copper = g.W.Money.panelBarter.Find("Count0")!.GetComponent<Label>()!;
        var iron = g.W.Money.panelBarter.Find("Count1")!.GetComponent<Label>()!;
        Assert.Equal(("7", "2"), (copper.text, iron.text));

        // The press is sent as its two halves and the labels are read straight after, with no Step
        // or RunSeconds in between.
        g.Host.PointerDown(up.gameObject.Position);
        g.Host.PointerUp(up.gameObject.Position);
        // Three copper bars buy one iron: 7 - 3 = 4 and 2 + 1 = 3.
        Assert.Equal(("4", "3"), (copper.text, iron.text));
        // The changed counts stand out for a moment.
        Assert.True(copper.gameObject.LocalScale.X > 1.1f);
        g.Host.RunSeconds(1f);
        // The enlarged label must be back at its normal scale, to three decimals, within a second.
        Assert.Equal(1f, copper.gameObject.LocalScale.X, 3);
    }
}
