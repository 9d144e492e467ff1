using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Events;

/// <summary>
/// The ×2 → ×3 → ×5 income ladder: at most one rung runs; granting a rung drops the others from
/// the pieces and shows the buttons of its state; the running rung counts down and, at its end,
/// the ladder starts again at ×2.
/// </summary>
public sealed class IncomeBoosterLadder
{
    readonly TimeEvents _hud;
    readonly BoosterButtons _buttons;

    public IncomeBoosterLadder(TimeEvents hud, BoosterButtons buttons)
    {
        _hud = hud;
        _buttons = buttons;
    }

    /// <summary>The running rung's factor (2, 3 or 5), 0 for none; ×2 before ×3 before ×5.</summary>
    public int Running => _hud.x2BoostShow ? 2 : _hud.x3BoostShow ? 3 : _hud.x5BoostShow ? 5 : 0;

    public void GrantX2()
    {
        var h = _hud;
        if (h.x2BoostShow)
        {
            h.x2BoostTimer += TimeEvents.IncomeBoostSeconds;
            return;
        }
        DropOtherRungs(2);
        h.x2BoostShow = true;
        _buttons.SlideIn(h.x3BoostButt, h.IncomeBoosterX, 1f, lockTaps: false);
        // A grant arriving after the ladder moved on still leaves the buttons of the ×2 state.
        _buttons.BringIn(h.x2BoostButt);
        _buttons.Park(h.x5BoostButt);
        h.StartUmnojit(2f);
        h.x2BoostTimer = TimeEvents.IncomeBoostSeconds;
        h.mnojiteli();
    }

    public void GrantX3()
    {
        var h = _hud;
        if (h.x3BoostShow)
        {
            h.x3BoostTimer += TimeEvents.IncomeBoostSeconds;
            return;
        }
        h.x2TimerText.text = "";
        DropOtherRungs(3);
        h.x3BoostShow = true;
        _buttons.Park(h.x2BoostButt);
        _buttons.SlideIn(h.x5BoostButt, h.IncomeBoosterX, 1f);
        _buttons.BringIn(h.x3BoostButt);
        h.StartUmnojit(3f);
        h.x3BoostTimer = TimeEvents.IncomeBoostSeconds;
        h.mnojiteli();
    }

    public void GrantX5()
    {
        var h = _hud;
        if (h.x5BoostShow)
        {
            h.x5BoostTimer += TimeEvents.IncomeBoostSeconds;
            return;
        }
        h.x3TimerText.text = "";
        DropOtherRungs(5);
        h.x5BoostShow = true;
        _buttons.Park(h.x3BoostButt);
        _buttons.Park(h.x2BoostButt);
        _buttons.BringIn(h.x5BoostButt);
        h.StartUmnojit(5f);
        h.x5BoostTimer = TimeEvents.IncomeBoostSeconds;
        h.mnojiteli();
    }

    /// <summary>
    /// Takes out of the pieces only the rungs that are really running. The reward of an advert can
    /// come after the rung it was to replace has ended; dividing by it then would leave the pieces
    /// below the new factor for good.
    /// </summary>
    void DropOtherRungs(int keep)
    {
        var h = _hud;
        if (keep != 2 && h.x2BoostShow) DropRung(2, ref h.x2BoostShow, ref h.x2BoostTimer, h.x2TimerText, h.x2BoostButt);
        if (keep != 3 && h.x3BoostShow) DropRung(3, ref h.x3BoostShow, ref h.x3BoostTimer, h.x3TimerText, h.x3BoostButt);
        if (keep != 5 && h.x5BoostShow) DropRung(5, ref h.x5BoostShow, ref h.x5BoostTimer, h.x5TimerText, h.x5BoostButt);
    }

    void DropRung(int factor, ref bool show, ref float timer, Label label, GameObject button)
    {
        show = false;
        timer = 0f;
        label.text = "";
        BoosterButtons.SetRunningMark(button, false);
        _hud.StartRazdelit(factor);
    }

    /// <summary>The frame's countdown of the first running rung.</summary>
    public void CountDown(float dt)
    {
        var h = _hud;
        if (h.x2BoostShow) h.x2BoostTimer -= dt;
        else if (h.x3BoostShow) h.x3BoostTimer -= dt;
        else if (h.x5BoostShow) h.x5BoostTimer -= dt;
    }

    /// <summary>The first running rung either ends or shows its time and running mark.</summary>
    public void Tick()
    {
        var h = _hud;
        // "Not above 0" also ends a timer that is not a number, which would otherwise never run out.
        if (h.x2BoostShow)
        {
            if (!(h.x2BoostTimer > 0f)) EndX2();
            else ShowTimer(h.x2BoostButt, h.x2TimerText, h.x2BoostTimer);
        }
        else if (h.x3BoostShow)
        {
            if (!(h.x3BoostTimer > 0f)) EndX3();
            else ShowTimer(h.x3BoostButt, h.x3TimerText, h.x3BoostTimer);
        }
        else if (h.x5BoostShow)
        {
            if (!(h.x5BoostTimer > 0f)) EndX5();
            else ShowTimer(h.x5BoostButt, h.x5TimerText, h.x5BoostTimer);
        }
    }

    static void ShowTimer(GameObject button, Label label, float timer)
    {
        label.text = HudTicker.FormatTimer(timer, timer > 3600f);
        BoosterButtons.SetRunningMark(button, true);
    }

    void EndX2()
    {
        var h = _hud;
        h.x2BoostShow = false;
        h.StartRazdelit(2f);
        h.x2TimerText.text = "";
        _buttons.Park(h.x3BoostButt);
        BoosterButtons.SetRunningMark(h.x2BoostButt, false);
    }

    void EndX3()
    {
        var h = _hud;
        h.x3BoostShow = false;
        h.StartRazdelit(3f);
        h.x3TimerText.text = "";
        _buttons.Park(h.x5BoostButt);
        _buttons.Park(h.x3BoostButt);
        _buttons.SlideIn(h.x2BoostButt, h.IncomeBoosterX, 1f);
        BoosterButtons.SetRunningMark(h.x2BoostButt, false);
        BoosterButtons.SetRunningMark(h.x3BoostButt, false);
    }

    void EndX5()
    {
        var h = _hud;
        _buttons.Park(h.x5BoostButt);
        _buttons.SlideIn(h.x2BoostButt, h.IncomeBoosterX, 1f);
        h.x5BoostShow = false;
        h.StartRazdelit(5f);
        h.x5TimerText.text = "";
        BoosterButtons.SetRunningMark(h.x5BoostButt, false);
        BoosterButtons.SetRunningMark(h.x2BoostButt, false);
        BoosterButtons.SetRunningMark(h.x3BoostButt, false);
    }
}
