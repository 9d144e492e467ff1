using System.Globalization;

namespace Pitwick.Events;

/// <summary>
/// Puts right a stored booster record that is damaged or absurd before the boosters resume,
/// and logs what it changed.
/// </summary>
public sealed class StoredBoosterCheck
{
    readonly TimeEvents _hud;

    public StoredBoosterCheck(TimeEvents hud) => _hud = hud;

    /// <summary>
    /// A stored record may be damaged or absurd. At most one income booster and one special booster
    /// may run (the first in their order is kept); a timer that is not a number above 0 ends its
    /// booster at once; the length of a boost not running falls back to its usual value.
    /// </summary>
    public void Apply()
    {
        var h = _hud;
        var log = h.Scene.Log;
        int income = (h.x2BoostShow ? 1 : 0) + (h.x3BoostShow ? 1 : 0) + (h.x5BoostShow ? 1 : 0);
        if (income > 1)
        {
            int keep = h.RunningIncomeBooster;
            log.Error($"the stored game runs {income} income boosters at once; only ×{keep} is kept");
            if (keep != 3) { h.x3BoostShow = false; h.x3BoostTimer = 0f; }
            if (keep != 5) { h.x5BoostShow = false; h.x5BoostTimer = 0f; }
        }
        if (h.x2BoostShow) EndIfNotFinite(ref h.x2BoostTimer, "×2");
        if (h.x3BoostShow) EndIfNotFinite(ref h.x3BoostTimer, "×3");
        if (h.x5BoostShow) EndIfNotFinite(ref h.x5BoostTimer, "×5");

        if (h.IsTimerx10 && (h.IsAutoMerge || h.x100BoostShow) || h.IsAutoMerge && h.x100BoostShow)
        {
            string kept = h.IsTimerx10 ? "×10" : "automatic merging";
            log.Error($"the stored game runs several special boosters at once; only {kept} runs on");
            if (h.IsTimerx10 && h.IsAutoMerge)
            {
                h.IsAutoMerge = false;
                h._timerAutoMergeBOOST = TimeEvents.AutoMergeSeconds;
            }
            // Its factor is on the pieces: it comes off as at any start.
            if (h.x100BoostShow) (h.x100BoostShow, h.x100BoostTimer) = (false, 0f);
        }

        if (h.IsTimerx10) CheckTimeLeft(ref h._timerx10BOOST, TimeEvents.X10Seconds, "×10");
        else CheckLength(ref h._timerx10BOOST, TimeEvents.X10Seconds, "×10");
        if (h.IsAutoMerge) CheckTimeLeft(ref h._timerAutoMergeBOOST, TimeEvents.AutoMergeSeconds, "automatic merging");
        else CheckLength(ref h._timerAutoMergeBOOST, TimeEvents.AutoMergeSeconds, "automatic merging");
    }

    // An income booster ends at the first tick that finds its timer at 0 or below; infinity never gets there.
    void EndIfNotFinite(ref float timer, string name)
    {
        if (float.IsFinite(timer)) return;
        _hud.Scene.Log.Error($"the stored time left of the {name} booster is {Show(timer)}; it ends at the first tick");
        timer = 0f;
    }

    void CheckTimeLeft(ref float timer, float longest, string name)
    {
        if (timer > 0f && timer <= longest) return;
        if (timer > longest && float.IsFinite(timer))
        {
            _hud.Scene.Log.Error($"the stored time left of {name} is {Show(timer)} s, more than a boost lasts; it runs for {Show(longest)} s");
            timer = longest;
            return;
        }
        _hud.Scene.Log.Error($"the stored time left of {name} is {Show(timer)}; it ends at once");
        timer = 0f;
    }

    void CheckLength(ref float length, float usual, string name)
    {
        if (length > 0f && length <= usual) return;
        _hud.Scene.Log.Error($"the stored length of the next {name} boost is {Show(length)}; it is {Show(usual)} s");
        length = usual;
    }

    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
