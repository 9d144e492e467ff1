using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

/// <summary>
/// Moves the booster buttons of the column: slides them in (locking booster taps until they
/// arrive), parks them out of view, and sets their running mark.
/// </summary>
public sealed class BoosterButtons
{
    readonly TimeEvents _hud;
    /// <summary>Where each booster button is sliding to.</summary>
    readonly Dictionary<GameObject, float> _slidingTo = new();

    public BoosterButtons(TimeEvents hud) => _hud = hud;

    /// <summary>Slides a button in; taps on boosters wait until it has arrived.</summary>
    public void SlideIn(GameObject button, float x, float seconds, bool lockTaps = true)
    {
        // A slide to where the button already goes is not begun again: the demonstration mode asks every tick.
        bool onItsWay = _slidingTo.TryGetValue(button, out float to) && to == x && _hud.Scene.Tweens.IsTweening(button);
        if (!onItsWay && MathF.Abs(button.Position.X - x) >= 1e-3f)
        {
            button.KillTweens();
            button.TweenMoveX(x, seconds);
            _slidingTo[button] = x;
        }
        if (!lockTaps) return;
        _hud.CanITapBooster = false;
        _hud.Invoke("CanITap", _hud.CanITap, seconds);
    }

    /// <summary>Withdraws a button at once (no tap lock).</summary>
    public void Park(GameObject button) => JumpTo(button, _hud.ParkedBoosterX);

    public void JumpTo(GameObject button, float x)
    {
        _slidingTo.Remove(button);
        button.KillTweens();
        button.TweenMoveX(x, 0f);
    }

    /// <summary>Puts a ladder button at its place at once unless it already stands there.</summary>
    public void BringIn(GameObject button)
    {
        if (MathF.Abs(button.Position.X - _hud.IncomeBoosterX) < 1e-3f) return;
        JumpTo(button, _hud.IncomeBoosterX);
    }

    /// <summary>The running mark is the button's second child.</summary>
    public static void SetRunningMark(GameObject button, bool on)
    {
        if (button.ChildCount < 2) return;
        var mark = button.GetChild(1);
        if (mark.ActiveSelf != on) mark.SetActive(on);
    }
}
