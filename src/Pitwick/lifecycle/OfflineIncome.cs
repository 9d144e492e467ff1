using System.Globalization;
using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;

namespace Pitwick.Lifecycle;

/// <summary>
/// The income of the time away, offered when a stored game starts: a thirtieth of the unboosted
/// income per second away, up to the limit of the offline level, credited once or twice.
/// </summary>
public sealed class OfflineIncome
{
    readonly Scene _scene;
    readonly SpawnManager _game;

    /// <param name="game">The component holding the last-played time, the unboosted sum and the offer panel.</param>
    public OfflineIncome(Scene scene, SpawnManager game)
    {
        _scene = scene;
        _game = game;
    }

    ILog Log => _scene.Log;
    PreferenceStore Prefs => _scene.Services.Prefs;

    /// <summary>The offer of this run (0 when none was made).</summary>
    internal float Offer { get; private set; }

    /// <summary>The longest time away, in seconds, that is paid at an offline level.</summary>
    internal static double LimitFor(int offlineLevel) => offlineLevel == 0 ? 900.0 : offlineLevel * 1800.0;

    /// <summary>
    /// The offer for a time away: 0 when the clock stands before the last save, capped at the largest
    /// amount the game holds, none (with an error line) when it is no number.
    /// </summary>
    internal static float OfferFor(double awaySeconds, int offlineLevel, float passiveProfit, ILog log)
    {
        if (!(awaySeconds >= 0.0)) return 0f;
        double limit = LimitFor(offlineLevel);
        double span = awaySeconds > limit ? limit : awaySeconds;
        return FiniteOffer(span / 3.0 * passiveProfit * 0.1, passiveProfit, log);
    }

    internal void Calculate()
    {
        if (!Prefs.HasKey(SpawnManager.LastPlayedKey)) return;
        if (_game.ReadLastPlayed() is not { } last) return;
        int level = _game._upgradeUI.currLvlOffline;
        double limit = LimitFor(level);
        double away = (_scene.Clock.UtcNow - last).TotalSeconds;
        if (!(away >= 0.0))
        {
            // The clock was set back (local time on a dual-boot machine, a manual change): no time
            // was spent away that anything could be paid or run down for.
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "The clock is {0:0.###} s behind the last save: no offline income is offered and the chest countdowns stay as they were", -away));
            Offer = 0f;
            return;
        }

        var c = _game._chestUI;
        for (int i = 0; i < c.TimerChestIsOn.Length; i++)
        {
            if (i < c.ChestList1_BoolIsFull.Length && c.ChestList1_BoolIsFull[i] && c.TimerChestIsOn[i] && i < c.ChestsList1Timer.Length)
                c.ChestsList1Timer[i] -= (float)away;
        }

        double span = away > limit ? limit : away;
        float offer = OfferFor(away, level, _game._passiveProfit, Log);
        Offer = offer;
        if (offer > 100f && _game.afkPanel is not null) _game.afkPanel.SetActive(true);
        if (_game.ButtAFK.Length > 0 && _game.ButtAFK[0] is { } collect)
        {
            collect.onClick.RemoveAllListeners();
            collect.onClick.AddListener(() => _game.X1AFK(offer));
        }
        _game.totalIncomeForReference = 2f * offer;
        Log.Info(string.Format(CultureInfo.CurrentCulture, "Time span: {0} Income: {1}", span, offer));
        if (_game.AfkText is not null) _game.AfkText.text = FormatNumsHelper.FormatNum(offer);
    }

    /// <summary>The offer in single precision; one beyond it is capped, one that is no number at all is none.</summary>
    static float FiniteOffer(double offer, float passiveProfit, ILog log)
    {
        if (double.IsNaN(offer))
        {
            log.Error("The offline income is not a number (stored per-second sum " + passiveProfit.ToString(CultureInfo.InvariantCulture) + "): nothing is offered");
            return 0f;
        }
        if (offer > float.MaxValue)
        {
            log.Error("The offline income " + offer.ToString(CultureInfo.InvariantCulture) + " is beyond the largest amount the game holds: it is capped at " + float.MaxValue.ToString(CultureInfo.InvariantCulture));
            return float.MaxValue;
        }
        return (float)offer;
    }

    /// <summary>Adds the offline income to money; money never becomes infinite or no number.</summary>
    internal void Credit(double amount)
    {
        if (double.IsNaN(amount))
        {
            Log.Error("An offline income that is not a number is not credited");
            return;
        }
        var money = _game.moneyScore;
        double total = (double)money.moneyScore + amount;
        if (total > float.MaxValue)
        {
            Log.Error("Crediting the offline income " + amount.ToString(CultureInfo.InvariantCulture) + " would pass the largest amount the game holds: money is capped at " + float.MaxValue.ToString(CultureInfo.InvariantCulture));
            total = float.MaxValue;
        }
        money.moneyScore = (float)total;
        Progression.StatsUI.In(_game.Scene)?.EarnAway(amount);
        money.ShowMoney();
    }

    internal void Close()
    {
        if (_game.afkPanel is not null) _game.afkPanel.SetActive(false);
    }
}
