using System.Collections;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Events;

/// <summary>
/// The special boosters: digging speed ×10, automatic merging and income ×100. One is offered
/// at a time and at most one runs; each cools down after its end or a refusal. The routines run
/// on the HUD component.
/// </summary>
public sealed class TimedBoosts
{
    readonly TimeEvents _hud;
    readonly BoosterButtons _buttons;
    Routine? _x10Cooling, _autoMergeCooling, _x100Cooling, _particles;

    public TimedBoosts(TimeEvents hud, BoosterButtons buttons)
    {
        _hud = hud;
        _buttons = buttons;
    }

    /// <summary>×100 has been granted but its factor comes to the pieces only half a second later.</summary>
    public bool X100Arriving { get; private set; }

    // ---------------------------------------------------------------- each frame and in the HUD tick

    /// <summary>The frame's countdown of the first running special booster.</summary>
    public void CountDown(float dt)
    {
        var h = _hud;
        if (h.IsTimerx10) h._timerx10BOOST -= dt;
        else if (h.IsAutoMerge) h._timerAutoMergeBOOST -= dt;
        else if (h.x100BoostShow) h.x100BoostTimer -= dt;
    }

    public void Offer()
    {
        var h = _hud;
        if (h._spawnManager.IsForTikTok)
        {
            OfferSpecial(h.X10Butt);
        }
        else if (h.BoostersFirstSwim && h._manRew.CanOfferAdverts && h.MergeCount >= h.DirtToMergeForBoosters)
        {
            h.BoostersFirstSwim = false;
            h.NextBoost = true;
            if (!h.x2BoostShow && !h.x3BoostShow && !h.x5BoostShow) _buttons.SlideIn(h.x2BoostButt, h.IncomeBoosterX, 2f);
        }

        if (!h.NextBoost || h.IsTimerx10 || h.IsAutoMerge || h.x100BoostShow) return;
        if (!h.X10CooldDown) OfferSpecial(h.X10Butt);
        else if (!h.AutoMergeColdDown) OfferSpecial(h.AutoMergeButt);
        else if (!h.x100CooldDown) OfferSpecial(h.x100Butt);
    }

    /// <summary>Slides a special-booster button to its place; that is the offer.</summary>
    void OfferSpecial(GameObject button)
    {
        _buttons.SlideIn(button, _hud.SpecialBoosterX, 2f);
        _hud.NextBoost = false;
    }

    public void ShowTimer()
    {
        var h = _hud;
        if (h.IsTimerx10) ShowShortTimer(h.X10ButtTimerText, h._timerx10BOOST);
        else if (h.IsAutoMerge) ShowShortTimer(h.AutoMergeTimerText, h._timerAutoMergeBOOST);
        else if (h.x100BoostShow) ShowShortTimer(h.x100ButtTimerText, h.x100BoostTimer);
    }

    static void ShowShortTimer(Label label, float seconds) => label.text = seconds > 0f ? HudTicker.FormatTimer(seconds, false) : "";

    // ---------------------------------------------------------------- the offer buttons and their questions

    public void AskX10()
    {
        var h = _hud;
        if (h._spawnManager.IsForTikTok)
        {
            h.StartCoroutine(RunX10(h._timerx10BOOST));
            return;
        }
        if (!h.IsTimerx10 && h.CanITapBooster) h.ShowQMethod(h.X10QUESTION);
    }

    public void AskAutoMerge()
    {
        if (!_hud.IsAutoMerge && _hud.CanITapBooster) _hud.ShowQMethod(_hud.AutoMergeQUESTION);
    }

    public void AskX100()
    {
        if (!_hud.x100BoostShow && _hud.CanITapBooster) _hud.ShowQMethod(_hud.x100QUESTION);
    }

    public void RefuseX10()
    {
        _hud.CloseQMethod(_hud.X10QUESTION);
        _buttons.Park(_hud.X10Butt);
        CoolX10(TimeEvents.RefusalCoolDownSeconds);
        _hud.NextBoost = true;
    }

    public void RefuseAutoMerge()
    {
        _hud.CloseQMethod(_hud.AutoMergeQUESTION);
        _buttons.Park(_hud.AutoMergeButt);
        CoolAutoMerge(TimeEvents.RefusalCoolDownSeconds);
        _hud.NextBoost = true;
    }

    public void RefuseX100()
    {
        _hud.CloseQMethod(_hud.x100QUESTION);
        _buttons.Park(_hud.x100Butt);
        CoolX100(TimeEvents.RefusalCoolDownSeconds);
        _hud.NextBoost = true;
    }

    // ---------------------------------------------------------------- the rewards

    public void RewardX10()
    {
        _hud.X10QUESTION.SetActive(false);
        // The question cannot be asked while ×10 runs; a second reward would divide the digging figure twice.
        if (_hud.IsTimerx10) { _hud.Scene.Log.Error("a ×10 reward came while ×10 runs; it is ignored"); return; }
        _hud.StartCoroutine(RunX10(_hud._timerx10BOOST));
    }

    public void RewardAutoMerge()
    {
        _hud.AutoMergeQUESTION.SetActive(false);
        if (_hud.IsAutoMerge) { _hud.Scene.Log.Error("an automatic-merging reward came while it runs; it is ignored"); return; }
        _hud.StartCoroutine(RunAutoMerge(_hud._timerAutoMergeBOOST));
    }

    public void RewardX100()
    {
        _hud.x100QUESTION.SetActive(false);
        if (_hud.x100BoostShow) { _hud.Scene.Log.Error("a ×100 reward came while ×100 runs; it is ignored"); return; }
        _hud.StartCoroutine(RunX100());
    }

    // ---------------------------------------------------------------- the boost routines

    public IEnumerator RunX10(float t)
    {
        var h = _hud;
        h.IsTimerx10 = true;
        h._spawnManager._cooldownTime /= 10f;
        PlayParticles();
        BoosterButtons.SetRunningMark(h.X10Butt, true);
        yield return Wait.Of(t);

        PlayParticles();
        h._spawnManager._cooldownTime *= 10f;
        h.IsTimerx10 = false;
        h._timerx10BOOST = TimeEvents.X10Seconds;
        h.X10ButtTimerText.text = "";
        BoosterButtons.SetRunningMark(h.X10Butt, false);
        h._spawnManager.SaveMethod(true);
        CoolX10(TimeEvents.X10CoolDownSeconds);
        _buttons.Park(h.X10Butt);
        yield return Wait.Of(TimeEvents.NextOfferDelay);

        h.NextBoost = true;
    }

    public IEnumerator RunAutoMerge(float t)
    {
        var h = _hud;
        h.IsAutoMerge = true;
        BoosterButtons.SetRunningMark(h.AutoMergeButt, true);
        yield return Wait.Of(t);

        h._timerAutoMergeBOOST = TimeEvents.AutoMergeSeconds;
        h.IsAutoMerge = false;
        h.AutoMergeTimerText.text = "";
        BoosterButtons.SetRunningMark(h.AutoMergeButt, false);
        CoolAutoMerge(TimeEvents.AutoMergeCoolDownSeconds);
        _buttons.Park(h.AutoMergeButt);
        h._spawnManager.SaveMethod(true);
        yield return Wait.Of(TimeEvents.NextOfferDelay);

        h.NextBoost = true;
    }

    public IEnumerator RunX100()
    {
        var h = _hud;
        h.x100BoostShow = true;
        X100Arriving = true;
        h.x100BoostTimer = TimeEvents.X100Seconds;
        BoosterButtons.SetRunningMark(h.x100Butt, true);
        yield return Wait.Of(0.5f);

        // From here new pieces carry the ×100; those on the board follow with the rescale.
        X100Arriving = false;
        h.mnojitel = h.AppliedMultiplier();
        int n = h.RunningIncomeBooster;
        if (n == 0)
        {
            h.StartUmnojit(100f, true);
        }
        else
        {
            h.StartRazdelit(n, true);
            h.StartUmnojit(100f + n, true);
        }
        yield return Wait.Of(h.x100BoostTimer);

        _buttons.Park(h.x100Butt);
        h.x100BoostShow = false;
        h.mnojitel = h.AppliedMultiplier();
        h.x100ButtTimerText.text = "";
        BoosterButtons.SetRunningMark(h.x100Butt, false);
        TakeX100OffPieces();
        CoolX100(TimeEvents.X100CoolDownSeconds);
        // Saved once the pieces are back at their value, so that the stored board never keeps the ×100.
        h.StartCoroutine(SaveAfter(0.09f));
        yield return Wait.Of(TimeEvents.NextOfferDelay);

        h.NextBoost = true;
    }

    /// <summary>Brings the pieces from 100 (+ n) times base back to n times base; starts the rescale routines.</summary>
    void TakeX100OffPieces()
    {
        int n = _hud.RunningIncomeBooster;
        if (n == 0)
        {
            _hud.StartRazdelit(100f, true);
        }
        else
        {
            _hud.StartRazdelit(100f + n, true);
            _hud.StartUmnojit(n, true);
        }
    }

    IEnumerator SaveAfter(float seconds)
    {
        yield return Wait.Of(seconds);
        _hud._spawnManager.SaveMethod(true);
    }

    // ---------------------------------------------------------------- cooldowns and the effect

    public IEnumerator CoolDownX10(float t)
    {
        _hud.X10CooldDown = true;
        yield return Wait.Of(t);
        _hud.X10CooldDown = false;
    }

    public IEnumerator CoolDownAutoMerge(float t)
    {
        _hud.AutoMergeColdDown = true;
        yield return Wait.Of(t);
        _hud.AutoMergeColdDown = false;
    }

    public IEnumerator CoolDownX100(float t)
    {
        _hud.x100CooldDown = true;
        yield return Wait.Of(t);
        _hud.x100CooldDown = false;
    }

    // A new cooldown replaces a running one, so an older, shorter one cannot clear the flag early.
    void CoolX10(float t) { _hud.StopCoroutine(_x10Cooling); _x10Cooling = _hud.StartCoroutine(CoolDownX10(t)); }
    void CoolAutoMerge(float t) { _hud.StopCoroutine(_autoMergeCooling); _autoMergeCooling = _hud.StartCoroutine(CoolDownAutoMerge(t)); }
    void CoolX100(float t) { _hud.StopCoroutine(_x100Cooling); _x100Cooling = _hud.StartCoroutine(CoolDownX100(t)); }

    public IEnumerator ShowParticles()
    {
        _hud.particlesysX10.SetActive(true);
        yield return Wait.Of(TimeEvents.ParticleSeconds);
        _hud.particlesysX10.SetActive(false);
    }

    // A short boost ends while its start effect still shows: the end effect gets its own five seconds.
    void PlayParticles()
    {
        if (_hud.particlesysX10 is null) return;
        _hud.StopCoroutine(_particles);
        _particles = _hud.StartCoroutine(ShowParticles());
    }

    // ---------------------------------------------------------------- game start

    /// <summary>
    /// Resumes the boosters of a stored game, right after their fields are restored and before the
    /// stored digging figure is put back: ×10 or automatic merging runs on for its time left, a
    /// ×100 is taken back off the pieces, the ladder buttons return to their places.
    /// </summary>
    public void Restart()
    {
        var h = _hud;
        new StoredBoosterCheck(_hud).Apply();
        if (h.IsTimerx10)
        {
            h.StartCoroutine(RunX10(h._timerx10BOOST));
            _buttons.JumpTo(h.X10Butt, h.SpecialBoosterX);
        }
        else if (h.IsAutoMerge)
        {
            h.StartCoroutine(RunAutoMerge(h._timerAutoMergeBOOST));
            _buttons.JumpTo(h.AutoMergeButt, h.SpecialBoosterX);
        }
        else if (h.x100BoostShow)
        {
            CancelStoredX100();
        }

        if (h.x2BoostShow)
        {
            _buttons.JumpTo(h.x3BoostButt, h.IncomeBoosterX);
            _buttons.JumpTo(h.x2BoostButt, h.IncomeBoosterX);
        }
        else if (h.x3BoostShow)
        {
            _buttons.JumpTo(h.x3BoostButt, h.IncomeBoosterX);
            _buttons.SlideIn(h.x5BoostButt, h.IncomeBoosterX, 2f);
        }
        else if (h.x5BoostShow)
        {
            _buttons.SlideIn(h.x5BoostButt, h.IncomeBoosterX, 2f);
        }

        // Every multiplier is back now. The board files hold the values of their save (with a ×100
        // that no longer runs, or from an older game that counted them wrongly): from here the
        // pieces, and the income sums, are what the multipliers in force give.
        h.mnojitel = h.AppliedMultiplier();
        h._spawnManager.RescaleToCurrentMultipliers();
    }

    /// <summary>×100 is not resumed: its factor comes off the pieces with the rescale of the restart; no cooldown, no save.</summary>
    void CancelStoredX100()
    {
        _hud.x100BoostShow = false;
        _hud.x100BoostTimer = 0f;
    }
}
