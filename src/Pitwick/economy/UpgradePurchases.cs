namespace Pitwick.Economy;

/// <summary>
/// The one purchase routine over the upgrade table: a level is bought only below the maximum,
/// with the upgrade open and the whole price in hand, so a balance never goes below zero.
/// </summary>
sealed class UpgradePurchases
{
    readonly UpgradeUI _upgrades;
    readonly UpgradePanel _panel;

    public UpgradePurchases(UpgradeUI upgrades, UpgradePanel panel)
    {
        _upgrades = upgrades;
        _panel = panel;
    }

    /// <summary>
    /// Buys one level if it is from 0 to below the maximum, the upgrade is open and the balance
    /// covers the price; then the sound, the upgrade's own effect, the level, the charge, the
    /// price growth, both labels and the looks.
    /// </summary>
    public bool Buy(UpgradeKind kind)
    {
        var u = _upgrades;
        ref int level = ref kind.Level(u);
        ref float balance = ref kind.Balance(u._moneyScore);
        int max = kind.Max(u);
        float price = kind.Price.Of(u);
        if (level < 0 || level >= max || !(balance >= price) || kind.Open?.Invoke(u) == false) return false;
        kind.Sound(u._audio);
        kind.Effect?.Invoke(u);
        level += 1;
        UpgradePanel.ShowLevel(kind.Row(u).Level, level, max);
        balance -= price;
        u._moneyScore.ShowMoney();
        kind.Price.Grow(u);
        _panel.ShowPrice(kind.Row(u).Price, kind.Price.Of(u));
        _panel.Refresh();
        return true;
    }

    /// <summary>A prestige reset: the four money upgrades go back to where a new game starts them; their maxima stay.</summary>
    public void ResetMoneyUpgrades()
    {
        var u = _upgrades;
        u._DigDownSpawningPrefabLvl = 0f;
        u._lvlMoneyValueDigDown = 1f;
        u._priceDigDown = 15000f;
        u._currentlvlUpgDigDown = 0;
        u._priceMiningSpeed = 750f;
        u._miningSpeedUpg = 0f;
        u._currentlvlUpgMiningSpeed = 0;
        u._ChanseX2Dirt = 0;
        u._currentlvlUpgChanseX2Dirtn = 0;
        u._priceChanseX2Dirt = 500000f;
        u._ChanseHighLevelDirt = 0;
        u._currentlvlUpgChanseHighLevelDirt = 0;
        u._priceChanseHighLevelDirt = 800000f;
    }
}
