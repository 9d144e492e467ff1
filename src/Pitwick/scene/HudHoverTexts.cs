using Pitwick.Economy;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.SceneSetup;

/// <summary>
/// The money and the income are shown short ("6.15Q", "+57.1q/sec": suffixes that differ only in
/// case); resting the pointer on either shows the whole amount.
/// </summary>
static class HudHoverTexts
{
    public static void Wire(GameWorld world)
    {
        var (money, spawn, loc) = (world.Money, world.Spawn, world.Localization);
        if (money.moneyScoreText is { } moneyLabel)
            moneyLabel.gameObject.AddComponent<HoverText>().text = () => FormatNumsHelper.FullNum(money.moneyScore);
        if (world.Events.TickText is { } income)
        {
            income.gameObject.AddComponent<HoverText>().text = () =>
                "+" + FormatNumsHelper.FullNum(spawn._TickProfit) + (loc.CurrentLanguage == LocalizationManager.Russian ? "/сек" : "/sec");
        }
    }
}
