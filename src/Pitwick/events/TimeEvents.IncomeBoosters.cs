using Pitwick.Platform.SceneGraph;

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
    public int RunningIncomeBooster => _ladder.Running;

    /// <summary>Starts or extends ×2.</summary>
    public void x2BoostMethod() => _ladder.GrantX2();

    /// <summary>Starts or extends ×3; a running ×2 gives way to it.</summary>
    public void x3BoostMethod() => _ladder.GrantX3();

    /// <summary>Starts or extends ×5; a running ×3 gives way to it.</summary>
    public void x5BoostMethod() => _ladder.GrantX5();

    /// <summary>The per-frame countdown: the first running special booster and the first running income booster.</summary>
    protected override void Update()
    {
        float dt = Scene.Time.deltaTime;
        if (IsTimerx10) _timerx10BOOST -= dt;
        else if (IsAutoMerge) _timerAutoMergeBOOST -= dt;
        else if (x100BoostShow) x100BoostTimer -= dt;

        _ladder.CountDown(dt);
    }

    /// <summary>The booster offers and timers of the HUD tick.</summary>
    internal void BoosterTick()
    {
        OfferBoosters();
        ShowSpecialTimer();
        _ladder.Tick();
    }

    /// <summary>The booster multiplier of the boosters running now; ×100 counts once its factor has arrived.</summary>
    float AppliedMultiplier()
    {
        int income = RunningIncomeBooster;
        return x100BoostShow && !_x100Arriving ? 100f + income : income > 0 ? income : 1f;
    }

    void SlideIn(GameObject button, float x, float seconds, bool lockTaps = true) => _buttons.SlideIn(button, x, seconds, lockTaps);

    /// <summary>Slides a special-booster button to its place; that is the offer.</summary>
    void OfferSpecial(GameObject button)
    {
        SlideIn(button, SpecialBoosterX, 2f);
        NextBoost = false;
    }

    void Park(GameObject button) => _buttons.Park(button);

    void JumpTo(GameObject button, float x) => _buttons.JumpTo(button, x);

    static void SetRunningMark(GameObject button, bool on) => BoosterButtons.SetRunningMark(button, on);
}
