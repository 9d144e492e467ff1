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

        var c = _chestUI;
        for (int i = 0; i < c.TimerChestIsOn.Length; i++)
        {
            if (i < c.ChestList1_BoolIsFull.Length && c.ChestList1_BoolIsFull[i] && c.TimerChestIsOn[i] && i < c.ChestsList1Timer.Length)
                c.ChestsList1Timer[i] -= (float)away;
        }

        double span = away > limit ? limit : away;
        float offer = (float)span / 3f * _passiveProfit * 0.1f;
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

    public void X1AFK(float inc)
    {
        moneyScore.moneyScore += inc;
        CloseAFK();
    }

    public void X2AFK(float inc)
    {
        moneyScore.moneyScore += 2f * inc;
        CloseAFK();
    }

    public void CloseAFK()
    {
        if (afkPanel is not null) afkPanel.SetActive(false);
    }
}
