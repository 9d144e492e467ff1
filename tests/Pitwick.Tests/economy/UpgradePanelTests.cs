/*
 * Checks what the upgrades panel displays for the rows of UpgradeTable: the price label with its
 * currency icon, the look of the buy button, and which tab is raised. Tests set levels and
 * balances directly through the references a row returns, ask the panel to redraw, and compare
 * sprites, texts and positions.
 */
using Pitwick.Economy;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Economy;

/// <summary>The upgrades panel's labels, looks and tabs.</summary>
public class UpgradePanelTests
{
    /// <summary>
    /// Built from the table's length, so a row added to the table is tested without a change here.
    /// </summary>
    public static TheoryData<int> Rows => new(Enumerable.Range(0, UpgradeTable.All.Length));

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_at_its_maximum_reads_MAX_without_its_currency_and_gets_both_back_with_its_price(int index)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var kind = UpgradeTable.All[index];
        var label = kind.Row(u).Price!;
        // Looked up by price label: its currency icon and the X position the label has beside that
        // icon, kept to compare after the reset.
        var (icon, priceX) = u.currencyIcons[label];
        kind.Level(u) = kind.Max(u);

        u.Panel.Refresh();
        Assert.Equal("MAX", label.text);
        Assert.False(icon.ActiveSelf);
        // With the icon hidden the label moves to X = 0, so the saved position must be put back
        // when a price returns.
        Assert.Equal(0f, label.gameObject.LocalPosition.X);

        // A prestige reset brings the level down and rewrites the labels.
        kind.Level(u) = 0;
        u.Panel.ShowAll();
        Assert.Equal(FormatNumsHelper.FormatNum(kind.Price.Of(u)), label.text);
        Assert.True(icon.ActiveSelf);
        Assert.Equal(priceX, label.gameObject.LocalPosition.X);
    }

    /// <summary>The button looks affordable only with more than the price in hand.</summary>
    public static TheoryData<int, float, bool> Looks
    {
        get
        {
            var data = new TheoryData<int, float, bool>();
            for (int i = 0; i < UpgradeTable.All.Length; i++)
            {
                // Three cases per row, as multiples of the row's own price: nothing, the price
                // itself, and twice the price.
                data.Add(i, 0f, false);
                data.Add(i, 1f, false); // exactly the price
                data.Add(i, 2f, true);
            }
            return data;
        }
    }

    /// <summary>
    /// The look is stricter than the purchase: with exactly the price in hand the button looks
    /// unaffordable, yet Buy accepts it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void A_buy_button_looks_affordable_only_with_more_than_the_price(int index, float timesPrice, bool affordable)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        var kind = UpgradeTable.All[index];
        kind.Balance(f.W.Money) = kind.Price.Of(u) * timesPrice;
        u.Panel.Refresh();
        Assert.Same(u.buttonSprites[affordable ? 0 : 1], kind.Row(u).Buy!.targetGraphic!.sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tab_shows_its_list_alone_and_looks_raised(bool money)
    {
        using var f = new BoardFixture();
        var u = f.W.Upgrades;
        // The money case visits the fossil tab first, so that opening the money tab has something
        // to switch back.
        if (money) u.Panel.OpenFossilTab(); // start from the other one
        if (money) u.Panel.OpenMoneyTab(); else u.Panel.OpenFossilTab();

        Assert.Equal((money, !money), (u.list1.ActiveSelf, u.list2.ActiveSelf));
        Assert.Same(money ? u.tabSpriteActive : u.tabSpriteInactive, u.tabImage1!.sprite);
        Assert.Same(money ? u.tabSpriteInactive : u.tabSpriteActive, u.tabImage2!.sprite);
    }
}
