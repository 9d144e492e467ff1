using Pitwick.Board;

namespace Pitwick.Economy;

/// <summary>
/// Dig down: the queue of requests from its button and the cool-down that holds automatic
/// merging while a request is pending or carried out, and what a new digging level does to
/// the board, the location and the gallery.
/// </summary>
sealed class DigDownQueue
{
    const string ClearCoolDown = "ClearCoolDownUpgDirt";

    readonly UpgradeUI _upgrades;
    readonly UpgradePurchases _purchases;
    // Made once: a lambda over a local of the frame step would be a new closure every frame.
    readonly Action _clearCoolDown;
    /// <summary>A request is in progress.</summary>
    bool _inRequest;

    public DigDownQueue(UpgradeUI upgrades, UpgradePurchases purchases)
    {
        _upgrades = upgrades;
        _purchases = purchases;
        _clearCoolDown = () => _upgrades.CoolDownUpgDirt = false;
    }

    /// <summary>Queues one request; affordability is tested when it is carried out.</summary>
    public void Request() => _upgrades.IndCount += 1;

    /// <summary>The per-frame countdown: each request waits <see cref="UpgradeUI.DigDelay"/> seconds, then buys one level if money allows.</summary>
    public void CountDown(float dt)
    {
        var u = _upgrades;
        if (u.TimerDig > 0f)
        {
            u.TimerDig -= dt;
            if (u.TimerDig <= 0f)
            {
                CarryOut();
                _inRequest = false;
                if (u.IndCount <= 0) u.Invoke(ClearCoolDown, _clearCoolDown, 0.1f);
            }
        }
        else if (u.CoolDownUpgDirt)
        {
            u.CoolDownUpgDirt = false;
        }

        if (u.IndCount > 0 && u.TimerDig <= 0f && !_inRequest)
        {
            // A clear left over from the previous request must not free automatic merging mid-request.
            u.CancelInvoke(ClearCoolDown);
            _inRequest = true;
            u.CoolDownUpgDirt = true;
            u.TimerDig = UpgradeUI.DigDelay;
            u.IndCount -= 1;
        }
    }

    /// <summary>Carries out one request: buys a level if money allows; the level reached is then seen in the gallery.</summary>
    public void CarryOut()
    {
        _upgrades.maxlvlUpDigDown = UpgradeUI.DigDownTop;
        _purchases.Buy(UpgradeTable.DigDown);
        RevealDigLevel();
    }

    /// <summary>What a dig-down level does besides its price and level.</summary>
    public void DigDeeper()
    {
        var u = _upgrades;
        u._lvlMoneyValueDigDown *= 3f;
        u._DigDownSpawningPrefabLvl += 1f;
        var money = u._moneyScore;
        if (money.particleKakahi is not null) money.StartCoroutine(money.ParticleKaakhi());
        // Still the old level: the location follows the level bought before this one.
        u._timeEvents.LocationChangesMethod();
        RaisePieces();
    }

    /// <summary>Demonstration mode: a free dig-down, no price, no label, no sound.</summary>
    public void DigForFree()
    {
        var u = _upgrades;
        var sprites = u._spawnManager._ListOfSpriteImages;
        // Past the last kind of piece there is nothing to dig down to: the depth stays at the bottom.
        int top = sprites.Count > 0 ? sprites.Count - 1 : UpgradeUI.DigDownTop;
        if (u._DigDownSpawningPrefabLvl >= top) return;
        u._lvlMoneyValueDigDown *= 3f;
        u._DigDownSpawningPrefabLvl += 1f;
        RaisePieces();
        u._currentlvlUpgDigDown += 1;
    }

    /// <summary>Every piece below the digging level, and not merging, becomes a piece of that level.</summary>
    void RaisePieces()
    {
        var u = _upgrades;
        float depth = u._DigDownSpawningPrefabLvl;
        int dig = (int)depth;
        var pieces = u._timeEvents._ArrayOfDirtForMerge;
        for (int i = 0; i < pieces.Count; i++)
        {
            var go = pieces[i];
            if (go is null || !go.Exists) continue;
            var piece = go.GetComponent<MergePrefabController>();
            if (piece is null || !(depth > piece._prefabLevel) || piece.IsMerging) continue;
            piece._prefabLevel = dig;
            piece.SetImage(dig);
            // Worth what a new piece of the digging level gets, with all its multipliers.
            u._spawnManager.SetToValueOfLevel(piece);
        }
        u._spawnManager.RecomputeIncome();
    }

    /// <summary>A dig-down level not yet seen opens its cell of the gallery (also when nothing was bought).</summary>
    void RevealDigLevel()
    {
        _upgrades._galleryUI?.Reach(_upgrades._currentlvlUpgDigDown);
    }
}
