namespace Pitwick.Economy;

/// <summary>
/// What a mining-speed or better-boost level does besides its price and level: the digging
/// figure and the miners' pace, and a percent more per nature coin on the pieces, with the
/// short lock that keeps a second boost level from overtaking the rescale of the first.
/// </summary>
sealed class UpgradeEffects
{
    const string UnlockBoost = "CanBoostUpg";

    readonly UpgradeUI _upgrades;
    /// <summary>False for a moment after each better-boost level, so the rescale of the pieces runs first.</summary>
    bool _boostOpen = true;

    public UpgradeEffects(UpgradeUI upgrades) => _upgrades = upgrades;

    public bool BoostOpen => _boostOpen;

    /// <summary>The first level sets the step; every level takes it off the cool-down figure.</summary>
    public void StepMiningSpeed()
    {
        var u = _upgrades;
        if (u._currentlvlUpgMiningSpeed == 0) u._miningSpeedUpg = 0.1f;
        u._spawnManager._cooldownTime -= u._miningSpeedUpg;
    }

    /// <summary>Sets the normal miners' pace from the mining-speed level.</summary>
    public void UpdateMinerPace()
    {
        var u = _upgrades;
        var bar = u._animBar;
        if (bar is null || bar.anim is null) return;
        int level = u._currentlvlUpgMiningSpeed;
        float speed = Finds.animationBar.DigAnimSpeed(level);
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            // From level 60 on the formula would stop the miners, and with them all digging.
            u.Scene.Log.Error($"the mining-speed level {level} gives no usable dig speed ({speed}); the miners dig at speed 1");
            speed = 1f;
        }
        bar.anim.speed = speed;
        bar.animspeed = bar.anim.speed;
    }

    /// <summary>A percent more per nature coin, applied to the pieces.</summary>
    public void RaiseBoost()
    {
        var u = _upgrades;
        u.currIncreaseBoost += 1;
        // The pieces are rescaled 0.05 s and 0.09 s from now: a second level must wait for both.
        _boostOpen = false;
        u.Invoke(UnlockBoost, () => _boostOpen = true, 0.1f);
        var p = u._prestijeUI;
        float old = p.MnojitelNatureCoin;
        u._timeEvents.StartRazdelit(old, false);
        p.MnojitelNatureCoin = p._AllNatureCoinCount * u.currIncreaseBoost / 100f + 1f;
        u._timeEvents.StartUmnojit(p.MnojitelNatureCoin, false);
    }
}
