using System.Collections;
using System.Globalization;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Events;

// The special boosters: digging speed ×10, automatic merging and income ×100, offered one at a time.
public sealed partial class TimeEvents
{
    /// <summary>Length of every ×10 boost after the first.</summary>
    public const float X10Seconds = 180f;
    /// <summary>Length of every automatic-merging boost after the first.</summary>
    public const float AutoMergeSeconds = 600f;
    public const float X100Seconds = 60f;
    /// <summary>Cooldowns after a boost has ended.</summary>
    public const float X10CoolDownSeconds = 300f, AutoMergeCoolDownSeconds = 300f, X100CoolDownSeconds = 1800f;
    /// <summary>Cooldown after the player said no.</summary>
    public const float RefusalCoolDownSeconds = 10f;
    /// <summary>How long after a boost's end the next one is offered.</summary>
    public const float NextOfferDelay = 10f;
    /// <summary>How long the ×10 effect shows at the start and at the end.</summary>
    public const float ParticleSeconds = 5f;

    Routine? _x10Cooling, _autoMergeCooling, _x100Cooling, _particles;

    // ---------------------------------------------------------------- in the HUD tick: the offers and the running timer

    void OfferBoosters()
    {
        if (_spawnManager.IsForTikTok) OfferSpecial(X10Butt);
        else if (BoostersFirstSwim && _manRew.IntertenState && MergeCount >= DirtToMergeForBoosters)
        {
            BoostersFirstSwim = false;
            NextBoost = true;
            if (!x2BoostShow && !x3BoostShow && !x5BoostShow) SlideIn(x2BoostButt, IncomeBoosterX, 2f);
        }

        if (!NextBoost || IsTimerx10 || IsAutoMerge || x100BoostShow) return;
        if (!X10CooldDown) OfferSpecial(X10Butt);
        else if (!AutoMergeColdDown) OfferSpecial(AutoMergeButt);
        else if (!x100CooldDown) OfferSpecial(x100Butt);
    }

    void ShowSpecialTimer()
    {
        if (IsTimerx10) ShowShortTimer(X10ButtTimerText, _timerx10BOOST);
        else if (IsAutoMerge) ShowShortTimer(AutoMergeTimerText, _timerAutoMergeBOOST);
        else if (x100BoostShow) ShowShortTimer(x100ButtTimerText, x100BoostTimer);
    }

    static void ShowShortTimer(Label label, float seconds) => label.text = seconds > 0f ? FormatTimer(seconds, false) : "";

    // ---------------------------------------------------------------- the offer buttons and their questions

    public void ShowX10Question()
    {
        if (_spawnManager.IsForTikTok)
        {
            StartCoroutine(Enumx10speedBOOST(_timerx10BOOST));
            return;
        }
        if (!IsTimerx10 && CanITapBooster) ShowQMethod(X10QUESTION);
    }

    public void ShowAutoMergeQuestion()
    {
        if (!IsAutoMerge && CanITapBooster) ShowQMethod(AutoMergeQUESTION);
    }

    public void ShowX100Question()
    {
        if (!x100BoostShow && CanITapBooster) ShowQMethod(x100QUESTION);
    }

    public void CloseX10Question()
    {
        CloseQMethod(X10QUESTION);
        Park(X10Butt);
        CoolX10(RefusalCoolDownSeconds);
        NextBoost = true;
    }

    public void CloseAutoMergeQuestion()
    {
        CloseQMethod(AutoMergeQUESTION);
        Park(AutoMergeButt);
        CoolAutoMerge(RefusalCoolDownSeconds);
        NextBoost = true;
    }

    public void CloseX100Question()
    {
        CloseQMethod(x100QUESTION);
        Park(x100Butt);
        CoolX100(RefusalCoolDownSeconds);
        NextBoost = true;
    }

    // ---------------------------------------------------------------- the rewards

    /// <summary>The advert for ×10 was watched.</summary>
    public void x10speedBOOST()
    {
        X10QUESTION.SetActive(false);
        // The question cannot be asked while ×10 runs; a second reward would divide the digging figure twice.
        if (IsTimerx10) { Scene.Log.Error("a ×10 reward came while ×10 runs; it is ignored"); return; }
        StartCoroutine(Enumx10speedBOOST(_timerx10BOOST));
    }

    /// <summary>The advert for automatic merging was watched.</summary>
    public void AutoMergeBOOST()
    {
        AutoMergeQUESTION.SetActive(false);
        if (IsAutoMerge) { Scene.Log.Error("an automatic-merging reward came while it runs; it is ignored"); return; }
        StartCoroutine(EnumxAutoMergeBOOST(_timerAutoMergeBOOST));
    }

    /// <summary>The advert for ×100 was watched.</summary>
    public void x100ButtMethod()
    {
        x100QUESTION.SetActive(false);
        if (x100BoostShow) { Scene.Log.Error("a ×100 reward came while ×100 runs; it is ignored"); return; }
        StartCoroutine(Enumx100BOOST());
    }

    // ---------------------------------------------------------------- the boost routines

    /// <summary>Digging speed ×10 for <paramref name="t"/> seconds: the miners swap to the fast pair while it runs.</summary>
    public IEnumerator Enumx10speedBOOST(float t)
    {
        IsTimerx10 = true;
        _spawnManager._cooldownTime /= 10f;
        PlayParticles();
        SetRunningMark(X10Butt, true);
        yield return Wait(t);

        PlayParticles();
        _spawnManager._cooldownTime *= 10f;
        IsTimerx10 = false;
        _timerx10BOOST = X10Seconds;
        X10ButtTimerText.text = "";
        SetRunningMark(X10Butt, false);
        _spawnManager.SaveMethod(true);
        CoolX10(X10CoolDownSeconds);
        Park(X10Butt);
        yield return Wait(NextOfferDelay);

        NextBoost = true;
    }

    /// <summary>Automatic merging for <paramref name="t"/> seconds (the pieces pair up by themselves).</summary>
    public IEnumerator EnumxAutoMergeBOOST(float t)
    {
        IsAutoMerge = true;
        SetRunningMark(AutoMergeButt, true);
        yield return Wait(t);

        _timerAutoMergeBOOST = AutoMergeSeconds;
        IsAutoMerge = false;
        AutoMergeTimerText.text = "";
        SetRunningMark(AutoMergeButt, false);
        CoolAutoMerge(AutoMergeCoolDownSeconds);
        Park(AutoMergeButt);
        _spawnManager.SaveMethod(true);
        yield return Wait(NextOfferDelay);

        NextBoost = true;
    }

    /// <summary>Income ×100 for a minute, beside any income booster (×100 with ×n earns 100 + n times base).</summary>
    public IEnumerator Enumx100BOOST()
    {
        x100BoostShow = true;
        _x100Arriving = true;
        x100BoostTimer = X100Seconds;
        SetRunningMark(x100Butt, true);
        yield return Wait(0.5f);

        // From here new pieces carry the ×100; those on the board follow with the rescale.
        _x100Arriving = false;
        mnojitel = AppliedMultiplier();
        int n = RunningIncomeBooster;
        if (n == 0) StartUmnojit(100f, true);
        else
        {
            StartRazdelit(n, true);
            StartUmnojit(100f + n, true);
        }
        yield return Wait(x100BoostTimer);

        Park(x100Butt);
        x100BoostShow = false;
        mnojitel = AppliedMultiplier();
        x100ButtTimerText.text = "";
        SetRunningMark(x100Butt, false);
        TakeX100OffPieces();
        CoolX100(X100CoolDownSeconds);
        // Saved once the pieces are back at their value, so that the stored board never keeps the ×100.
        StartCoroutine(SaveAfter(0.09f));
        yield return Wait(NextOfferDelay);

        NextBoost = true;
    }

    /// <summary>Brings the pieces from 100 (+ n) times base back to n times base; starts the rescale routines.</summary>
    void TakeX100OffPieces()
    {
        int n = RunningIncomeBooster;
        if (n == 0) StartRazdelit(100f, true);
        else
        {
            StartRazdelit(100f + n, true);
            StartUmnojit(n, true);
        }
    }

    IEnumerator SaveAfter(float seconds)
    {
        yield return Wait(seconds);
        _spawnManager.SaveMethod(true);
    }

    // ---------------------------------------------------------------- cooldowns and the effect

    public IEnumerator EnumCoolDownx10(float t)
    {
        X10CooldDown = true;
        yield return Wait(t);
        X10CooldDown = false;
    }

    public IEnumerator EnumCoolDownAutoMerge(float t)
    {
        AutoMergeColdDown = true;
        yield return Wait(t);
        AutoMergeColdDown = false;
    }

    public IEnumerator EnumCoolDownx100(float t)
    {
        x100CooldDown = true;
        yield return Wait(t);
        x100CooldDown = false;
    }

    // A new cooldown replaces a running one, so an older, shorter one cannot clear the flag early.
    void CoolX10(float t) { StopCoroutine(_x10Cooling); _x10Cooling = StartCoroutine(EnumCoolDownx10(t)); }
    void CoolAutoMerge(float t) { StopCoroutine(_autoMergeCooling); _autoMergeCooling = StartCoroutine(EnumCoolDownAutoMerge(t)); }
    void CoolX100(float t) { StopCoroutine(_x100Cooling); _x100Cooling = StartCoroutine(EnumCoolDownx100(t)); }

    /// <summary>Shows the ×10 effect for five seconds.</summary>
    public IEnumerator ParticleEff()
    {
        particlesysX10.SetActive(true);
        yield return Wait(ParticleSeconds);
        particlesysX10.SetActive(false);
    }

    // A short boost ends while its start effect still shows: the end effect gets its own five seconds.
    void PlayParticles()
    {
        if (particlesysX10 is null) return;
        StopCoroutine(_particles);
        _particles = StartCoroutine(ParticleEff());
    }

    // ---------------------------------------------------------------- game start

    /// <summary>
    /// Resumes the boosters of a stored game, right after their fields are restored and before the
    /// stored digging figure is put back: ×10 or automatic merging runs on for its time left, a
    /// ×100 is taken back off the pieces, the ladder buttons return to their places.
    /// </summary>
    internal void BoosterRestart()
    {
        CheckRestoredBoosters();
        if (IsTimerx10)
        {
            StartCoroutine(Enumx10speedBOOST(_timerx10BOOST));
            JumpTo(X10Butt, SpecialBoosterX);
        }
        else if (IsAutoMerge)
        {
            StartCoroutine(EnumxAutoMergeBOOST(_timerAutoMergeBOOST));
            JumpTo(AutoMergeButt, SpecialBoosterX);
        }
        else if (x100BoostShow) CancelStoredX100();

        if (x2BoostShow)
        {
            JumpTo(x3BoostButt, IncomeBoosterX);
            JumpTo(x2BoostButt, IncomeBoosterX);
        }
        else if (x3BoostShow)
        {
            JumpTo(x3BoostButt, IncomeBoosterX);
            SlideIn(x5BoostButt, IncomeBoosterX, 2f);
        }
        else if (x5BoostShow) SlideIn(x5BoostButt, IncomeBoosterX, 2f);

        // Every multiplier is back now. The board files hold the values of their save (with a ×100
        // that no longer runs, or from an older game that counted them wrongly): from here the
        // pieces, and the income sums, are what the multipliers in force give.
        mnojitel = AppliedMultiplier();
        _spawnManager.RescaleToCurrentMultipliers();
    }

    /// <summary>×100 is not resumed: its factor comes off the pieces with the rescale of the restart; no cooldown, no save.</summary>
    void CancelStoredX100()
    {
        x100BoostShow = false;
        x100BoostTimer = 0f;
    }

    /// <summary>
    /// A stored record may be damaged or absurd. At most one income booster and one special booster
    /// may run (the first in their order is kept); a timer that is not a number above 0 ends its
    /// booster at once; the length of a boost not running falls back to its usual value.
    /// </summary>
    void CheckRestoredBoosters()
    {
        var log = Scene.Log;
        int income = (x2BoostShow ? 1 : 0) + (x3BoostShow ? 1 : 0) + (x5BoostShow ? 1 : 0);
        if (income > 1)
        {
            int keep = RunningIncomeBooster;
            log.Error($"the stored game runs {income} income boosters at once; only ×{keep} is kept");
            if (keep != 3) { x3BoostShow = false; x3BoostTimer = 0f; }
            if (keep != 5) { x5BoostShow = false; x5BoostTimer = 0f; }
        }
        if (x2BoostShow) EndIfNotFinite(ref x2BoostTimer, "×2");
        if (x3BoostShow) EndIfNotFinite(ref x3BoostTimer, "×3");
        if (x5BoostShow) EndIfNotFinite(ref x5BoostTimer, "×5");

        if (IsTimerx10 && (IsAutoMerge || x100BoostShow) || IsAutoMerge && x100BoostShow)
        {
            string kept = IsTimerx10 ? "×10" : "automatic merging";
            log.Error($"the stored game runs several special boosters at once; only {kept} runs on");
            if (IsTimerx10 && IsAutoMerge)
            {
                IsAutoMerge = false;
                _timerAutoMergeBOOST = AutoMergeSeconds;
            }
            // Its factor is on the pieces: it comes off as at any start.
            if (x100BoostShow) CancelStoredX100();
        }

        if (IsTimerx10) CheckTimeLeft(ref _timerx10BOOST, X10Seconds, "×10");
        else CheckLength(ref _timerx10BOOST, X10Seconds, "×10");
        if (IsAutoMerge) CheckTimeLeft(ref _timerAutoMergeBOOST, AutoMergeSeconds, "automatic merging");
        else CheckLength(ref _timerAutoMergeBOOST, AutoMergeSeconds, "automatic merging");
    }

    // An income booster ends at the first tick that finds its timer at 0 or below; infinity never gets there.
    void EndIfNotFinite(ref float timer, string name)
    {
        if (float.IsFinite(timer)) return;
        Scene.Log.Error($"the stored time left of the {name} booster is {Show(timer)}; it ends at the first tick");
        timer = 0f;
    }

    void CheckTimeLeft(ref float timer, float longest, string name)
    {
        if (timer > 0f && timer <= longest) return;
        if (timer > longest && float.IsFinite(timer))
        {
            Scene.Log.Error($"the stored time left of {name} is {Show(timer)} s, more than a boost lasts; it runs for {Show(longest)} s");
            timer = longest;
            return;
        }
        Scene.Log.Error($"the stored time left of {name} is {Show(timer)}; it ends at once");
        timer = 0f;
    }

    void CheckLength(ref float length, float usual, string name)
    {
        if (length > 0f && length <= usual) return;
        Scene.Log.Error($"the stored length of the next {name} boost is {Show(length)}; it is {Show(usual)} s");
        length = usual;
    }

    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
