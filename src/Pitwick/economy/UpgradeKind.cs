using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>Reaches a field of the upgrades component in place, so the saved fields keep their names.</summary>
delegate ref T UpgradeRef<T>(UpgradeUI upgrades);

/// <summary>Reaches the balance an upgrade is paid from.</summary>
delegate ref float BalanceRef(MoneyScore ledger);

/// <summary>
/// One upgrade of the panel as data for the one purchase routine of <see cref="UpgradeUI"/>:
/// what pays for it, the fields of its level and price, its maximum, its button and labels, its
/// sound, and what a level does besides.
/// </summary>
sealed class UpgradeKind
{
    public required BalanceRef Balance { get; init; }
    public required UpgradeRef<int> Level { get; init; }
    /// <summary>Read at each purchase: the dig-down maximum changes during a run, the fossil maxima are constants.</summary>
    public required Func<UpgradeUI, int> Max { get; init; }
    public required UpgradePrice Price { get; init; }
    /// <summary>Its row of the panel: the buy button, the level label (the level, "/" and the maximum) and the price label (the price, or "MAX").</summary>
    public required Func<UpgradeUI, (Button? Buy, Label? Level, Label? Price)> Row { get; init; }
    public required Action<audioManager> Sound { get; init; }
    /// <summary>A further condition for buying; none when null.</summary>
    public Func<UpgradeUI, bool>? Open { get; init; }
    /// <summary>What a level does besides; it runs before the level rises, so it still reads the level being left.</summary>
    public Action<UpgradeUI>? Effect { get; init; }
}
