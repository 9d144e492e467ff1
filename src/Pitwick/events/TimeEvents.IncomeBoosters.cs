using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Events;

// The ×2 → ×3 → ×5 income ladder, the per-frame booster countdowns and the booster part of the HUD tick.
public sealed partial class TimeEvents
{
    /// <summary>Seconds one advert adds to an income booster.</summary>
    public const float IncomeBoostSeconds = 300f;

    /// <summary>×100 has been granted but its factor comes to the pieces only half a second later.</summary>
    bool _x100Arriving;

    /// <summary>World x where an offered special booster stands.</summary>
    public float SpecialBoosterX => targetBoosters.Position.X;
    /// <summary>World x where a shown income booster stands.</summary>
    public float IncomeBoosterX => targetBoosters.Position.X + 0.1f;
    /// <summary>World x of a withdrawn booster button, out of view to the right.</summary>
    public float ParkedBoosterX => targetBoosters.Position.X + 1f;

    /// <summary>The running income booster's factor (2, 3 or 5), 0 for none; ×2 before ×3 before ×5.</summary>
    public int RunningIncomeBooster => x2BoostShow ? 2 : x3BoostShow ? 3 : x5BoostShow ? 5 : 0;

    /// <summary>Starts or extends ×2.</summary>
    public void x2BoostMethod()
    {
        if (x2BoostShow)
        {
            x2BoostTimer += IncomeBoostSeconds;
            return;
        }
        DropOtherRungs(2);
        x2BoostShow = true;
        SlideIn(x3BoostButt, IncomeBoosterX, 1f, lockTaps: false);
        // A grant arriving after the ladder moved on still leaves the buttons of the ×2 state.
        BringIn(x2BoostButt);
        Park(x5BoostButt);
        StartUmnojit(2f);
        x2BoostTimer = IncomeBoostSeconds;
        mnojiteli();
    }

    /// <summary>Starts or extends ×3; a running ×2 gives way to it.</summary>
    public void x3BoostMethod()
    {
        if (x3BoostShow)
        {
            x3BoostTimer += IncomeBoostSeconds;
            return;
        }
        x2TimerText.text = "";
        DropOtherRungs(3);
        x3BoostShow = true;
        Park(x2BoostButt);
        SlideIn(x5BoostButt, IncomeBoosterX, 1f);
        BringIn(x3BoostButt);
        StartUmnojit(3f);
        x3BoostTimer = IncomeBoostSeconds;
        mnojiteli();
    }

    /// <summary>Starts or extends ×5; a running ×3 gives way to it.</summary>
    public void x5BoostMethod()
    {
        if (x5BoostShow)
        {
            x5BoostTimer += IncomeBoostSeconds;
            return;
        }
        x3TimerText.text = "";
        DropOtherRungs(5);
        x5BoostShow = true;
        Park(x3BoostButt);
        Park(x2BoostButt);
        BringIn(x5BoostButt);
        StartUmnojit(5f);
        x5BoostTimer = IncomeBoostSeconds;
        mnojiteli();
    }

    /// <summary>
    /// Takes out of the pieces only the rungs that are really running. The reward of an advert can
    /// come after the rung it was to replace has ended; dividing by it then would leave the pieces
    /// below the new factor for good.
    /// </summary>
    void DropOtherRungs(int keep)
    {
        if (keep != 2 && x2BoostShow) DropRung(2, ref x2BoostShow, ref x2BoostTimer, x2TimerText, x2BoostButt);
        if (keep != 3 && x3BoostShow) DropRung(3, ref x3BoostShow, ref x3BoostTimer, x3TimerText, x3BoostButt);
        if (keep != 5 && x5BoostShow) DropRung(5, ref x5BoostShow, ref x5BoostTimer, x5TimerText, x5BoostButt);
    }

    void DropRung(int factor, ref bool show, ref float timer, Label label, GameObject button)
    {
        show = false;
        timer = 0f;
        label.text = "";
        SetRunningMark(button, false);
        StartRazdelit(factor);
    }

    /// <summary>The per-frame countdown: the first running special booster and the first running income booster.</summary>
    protected override void Update()
    {
        float dt = Scene.Time.deltaTime;
        if (IsTimerx10) _timerx10BOOST -= dt;
        else if (IsAutoMerge) _timerAutoMergeBOOST -= dt;
        else if (x100BoostShow) x100BoostTimer -= dt;

        if (x2BoostShow) x2BoostTimer -= dt;
        else if (x3BoostShow) x3BoostTimer -= dt;
        else if (x5BoostShow) x5BoostTimer -= dt;
    }

    /// <summary>The booster offers and timers of the HUD tick.</summary>
    internal void BoosterTick()
    {
        OfferBoosters();
        ShowSpecialTimer();
        IncomeBoosterTick();
    }

    /// <summary>The first running income booster either ends or shows its time and running mark.</summary>
    void IncomeBoosterTick()
    {
        // "Not above 0" also ends a timer that is not a number, which would otherwise never run out.
        if (x2BoostShow)
        {
            if (!(x2BoostTimer > 0f)) EndX2();
            else ShowIncomeTimer(x2BoostButt, x2TimerText, x2BoostTimer);
        }
        else if (x3BoostShow)
        {
            if (!(x3BoostTimer > 0f)) EndX3();
            else ShowIncomeTimer(x3BoostButt, x3TimerText, x3BoostTimer);
        }
        else if (x5BoostShow)
        {
            if (!(x5BoostTimer > 0f)) EndX5();
            else ShowIncomeTimer(x5BoostButt, x5TimerText, x5BoostTimer);
        }
    }

    static void ShowIncomeTimer(GameObject button, Label label, float timer)
    {
        label.text = FormatTimer(timer, timer > 3600f);
        SetRunningMark(button, true);
    }

    void EndX2()
    {
        x2BoostShow = false;
        StartRazdelit(2f);
        x2TimerText.text = "";
        Park(x3BoostButt);
        SetRunningMark(x2BoostButt, false);
    }

    void EndX3()
    {
        x3BoostShow = false;
        StartRazdelit(3f);
        x3TimerText.text = "";
        Park(x5BoostButt);
        Park(x3BoostButt);
        SlideIn(x2BoostButt, IncomeBoosterX, 1f);
        SetRunningMark(x2BoostButt, false);
        SetRunningMark(x3BoostButt, false);
    }

    void EndX5()
    {
        Park(x5BoostButt);
        SlideIn(x2BoostButt, IncomeBoosterX, 1f);
        x5BoostShow = false;
        StartRazdelit(5f);
        x5TimerText.text = "";
        SetRunningMark(x5BoostButt, false);
        SetRunningMark(x2BoostButt, false);
        SetRunningMark(x3BoostButt, false);
    }

    /// <summary>The booster multiplier of the boosters running now; ×100 counts once its factor has arrived.</summary>
    float AppliedMultiplier()
    {
        int income = RunningIncomeBooster;
        return x100BoostShow && !_x100Arriving ? 100f + income : income > 0 ? income : 1f;
    }

    // ---------------------------------------------------------------- button moves

    /// <summary>Where each booster button is sliding to.</summary>
    readonly Dictionary<GameObject, float> _slidingTo = new();

    /// <summary>Slides a button in; taps on boosters wait until it has arrived.</summary>
    void SlideIn(GameObject button, float x, float seconds, bool lockTaps = true)
    {
        // A slide to where the button already goes is not begun again: the demonstration mode asks every tick.
        bool onItsWay = _slidingTo.TryGetValue(button, out float to) && to == x && Scene.Tweens.IsTweening(button);
        if (!onItsWay && MathF.Abs(button.Position.X - x) >= 1e-3f)
        {
            button.KillTweens();
            button.TweenMoveX(x, seconds);
            _slidingTo[button] = x;
        }
        if (!lockTaps) return;
        CanITapBooster = false;
        Invoke("CanITap", CanITap, seconds);
    }

    /// <summary>Slides a special-booster button to its place; that is the offer.</summary>
    void OfferSpecial(GameObject button)
    {
        SlideIn(button, SpecialBoosterX, 2f);
        NextBoost = false;
    }

    /// <summary>Withdraws a button at once (no tap lock).</summary>
    void Park(GameObject button) => JumpTo(button, ParkedBoosterX);

    void JumpTo(GameObject button, float x)
    {
        _slidingTo.Remove(button);
        button.KillTweens();
        button.TweenMoveX(x, 0f);
    }

    /// <summary>Puts a ladder button at its place at once unless it already stands there.</summary>
    void BringIn(GameObject button)
    {
        if (MathF.Abs(button.Position.X - IncomeBoosterX) < 1e-3f) return;
        JumpTo(button, IncomeBoosterX);
    }

    /// <summary>The running mark is the button's second child.</summary>
    static void SetRunningMark(GameObject button, bool on)
    {
        if (button.ChildCount < 2) return;
        var mark = button.GetChild(1);
        if (mark.ActiveSelf != on) mark.SetActive(on);
    }
}
