using System.Collections;
using System.Globalization;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Economy;

/// <summary>
/// The upgrades panel as the player sees it: each row's level label ("level/max"), price label
/// (the price with its currency picture, or "MAX" alone), the buy buttons' looks, the two tabs
/// and the close button.
/// </summary>
sealed class UpgradePanel
{
    readonly UpgradeUI _upgrades;

    public UpgradePanel(UpgradeUI upgrades) => _upgrades = upgrades;

    /// <summary>Refreshes the looks once a second, but only while the panel shows.</summary>
    public IEnumerator RefreshWhileShown()
    {
        while (true)
        {
            yield return Wait.Of(1f);
            var content = _upgrades.panelContent;
            if (content is not null && content.Exists && content.ActiveInHierarchy) Refresh();
        }
    }

    /// <summary>The buy buttons look affordable only with more than the price in hand; a level at its maximum shows "MAX".</summary>
    public void Refresh()
    {
        var u = _upgrades;
        foreach (var kind in UpgradeTable.All) Look(kind.Row(u).Buy, kind.Balance(u._moneyScore) > kind.Price.Of(u));
        foreach (var kind in UpgradeTable.All)
            if (kind.Level(u) == kind.Max(u)) ShowMax(kind.Row(u).Price);
    }

    /// <summary>Writes every level and price label; "MAX" waits for the next <see cref="Refresh"/>.</summary>
    public void ShowAll()
    {
        var u = _upgrades;
        foreach (var kind in UpgradeTable.All) ShowLevel(kind.Row(u).Level, kind.Level(u), kind.Max(u));
        foreach (var kind in UpgradeTable.All) ShowPrice(kind.Row(u).Price, kind.Price.Of(u));
    }

    public void OpenMoneyTab()
    {
        var u = _upgrades;
        ShowList(u.list1, u.list2, u.tabImage1, u.tabImage2);
    }

    public void OpenFossilTab()
    {
        var u = _upgrades;
        ShowList(u.list2, u.list1, u.tabImage2, u.tabImage1);
    }

    void ShowList(GameObject? shown, GameObject? hidden, Image? shownTab, Image? hiddenTab)
    {
        var u = _upgrades;
        shown?.SetActive(true);
        hidden?.SetActive(false);
        if (shownTab is not null && u.tabSpriteActive is not null) shownTab.sprite = u.tabSpriteActive;
        if (hiddenTab is not null && u.tabSpriteInactive is not null) hiddenTab.sprite = u.tabSpriteInactive;
    }

    /// <summary>Goes through the shared close, which also saves, hides the panel and lets the next panel open.</summary>
    public void Close()
    {
        var u = _upgrades;
        if (u.panelUpgrades is null) return;
        u._timeEvents.ClosePanel(u.panelUpgrades);
    }

    void Look(Button? button, bool affordable)
    {
        if (button?.targetGraphic is not { } look) return;
        var sprite = _upgrades.buttonSprites[affordable ? 0 : 1];
        if (sprite is not null) look.sprite = sprite;
    }

    public static void ShowLevel(Label? label, int level, int max)
    {
        if (label is null) return;
        label.text = level.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowPrice(Label? label, float price)
    {
        if (label is null) return;
        label.text = FormatNumsHelper.FormatNum(price);
        ShowCurrency(label, true);
    }

    void ShowMax(Label? label)
    {
        if (label is null) return;
        label.text = "MAX";
        ShowCurrency(label, false);
    }

    void ShowCurrency(Label label, bool shown)
    {
        if (!_upgrades.currencyIcons.TryGetValue(label, out var tag) || !tag.Icon.Exists || tag.Icon.ActiveSelf == shown) return;
        tag.Icon.SetActive(shown);
        var at = label.gameObject.LocalPosition;
        label.gameObject.LocalPosition = at with { X = shown ? tag.PriceX : 0f };
    }
}
