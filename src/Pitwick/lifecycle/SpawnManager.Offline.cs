using System.Globalization;
using Pitwick.Economy;

namespace Pitwick.Lifecycle;

// The income of the time away, offered when a stored game starts.
public sealed partial class SpawnManager
{
    /// <summary>The offer of this run (0 when none was made).</summary>
    public float OfflineOffer { get; private set; }

    public void CalculateOfflineProfit()
    {
        if (!Prefs.HasKey(LastPlayedKey)) return;
        if (ReadLastPlayed() is not { } last) return;
        double limit = _upgradeUI.currLvlOffline == 0 ? 900.0 : _upgradeUI.currLvlOffline * 1800.0;
        double away = (Scene.Clock.UtcNow - last).TotalSeconds;
        if (!(away >= 0.0))
        {
            // The clock was set back (local time on a dual-boot machine, a manual change): no time
            // was spent away that anything could be paid or run down for.
            Scene.Log.Info(string.Format(CultureInfo.InvariantCulture,
                "The clock is {0:0.###} s behind the last save: no offline income is offered and the chest countdowns stay as they were", -away));
            OfflineOffer = 0f;
            return;
        }

        var c = _chestUI;
        for (int i = 0; i < c.TimerChestIsOn.Length; i++)
        {
            if (i < c.ChestList1_BoolIsFull.Length && c.ChestList1_BoolIsFull[i] && c.TimerChestIsOn[i] && i < c.ChestsList1Timer.Length)
                c.ChestsList1Timer[i] -= (float)away;
        }

        double span = away > limit ? limit : away;
        float offer = FiniteOffer(span / 3.0 * _passiveProfit * 0.1);
        OfflineOffer = offer;
        if (offer > 100f && afkPanel is not null) afkPanel.SetActive(true);
        if (ButtAFK.Length > 0 && ButtAFK[0] is { } collect)
        {
            collect.onClick.RemoveAllListeners();
            collect.onClick.AddListener(() => X1AFK(offer));
        }
        totalIncomeForReference = 2f * offer;
        Scene.Log.Info(string.Format(CultureInfo.CurrentCulture, "Time span: {0} Income: {1}", span, offer));
        if (AfkText is not null) AfkText.text = FormatNumsHelper.FormatNum(offer);
    }

    /// <summary>The offer in single precision; one beyond it is capped, one that is no number at all is none.</summary>
    float FiniteOffer(double offer)
    {
        if (double.IsNaN(offer))
        {
            Scene.Log.Error("The offline income is not a number (stored per-second sum " + _passiveProfit.ToString(CultureInfo.InvariantCulture) + "): nothing is offered");
            return 0f;
        }
        if (offer > float.MaxValue)
        {
            Scene.Log.Error("The offline income " + offer.ToString(CultureInfo.InvariantCulture) + " is beyond the largest amount the game holds: it is capped at " + float.MaxValue.ToString(CultureInfo.InvariantCulture));
            return float.MaxValue;
        }
        return (float)offer;
    }

    public void X1AFK(float inc)
    {
        Credit(inc);
        CloseAFK();
    }

    public void X2AFK(float inc)
    {
        Credit(2.0 * inc);
        CloseAFK();
    }

    /// <summary>Adds the offline income to money; money never becomes infinite or no number.</summary>
    void Credit(double amount)
    {
        if (double.IsNaN(amount))
        {
            Scene.Log.Error("An offline income that is not a number is not credited");
            return;
        }
        double total = (double)moneyScore.moneyScore + amount;
        if (total > float.MaxValue)
        {
            Scene.Log.Error("Crediting the offline income " + amount.ToString(CultureInfo.InvariantCulture) + " would pass the largest amount the game holds: money is capped at " + float.MaxValue.ToString(CultureInfo.InvariantCulture));
            total = float.MaxValue;
        }
        moneyScore.moneyScore = (float)total;
    }

    public void CloseAFK()
    {
        if (afkPanel is not null) afkPanel.SetActive(false);
    }
}
