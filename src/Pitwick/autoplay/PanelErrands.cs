/*
 * Picks and carries out one panel visit per call of RunOne, going by the live game state. The Due
 * tests and Cheapest only read the world; the first that finds something to do hands over to its
 * Visit method. A visit opens its panel through the shared PanelDoor, taps buttons, waits game
 * frames through PlayerHands and closes the panel again, while successes and troubles go to one
 * PlayerTally. A tap alone proves little, so most steps compare counts or flags before and after
 * it. Each visit returns true even when its panel did not open, meaning that the turn was spent.
 */
using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;

namespace Pitwick.Autoplay;

/// <summary>
/// The scripted player's visits to the panels: each opens a panel with its menu button, taps the
/// panel's own buttons and closes it again. A visit is made only when the state says it pays.
/// </summary>
sealed class PanelErrands
{
    /// <summary>Purchases in one visit at most: enough for any run of cheap levels.</summary>
    const int MaxBuysPerVisit = 40;

    readonly PlayerHands _hands;
    readonly PlayerTally _tally;
    readonly PanelDoor _door;
    /// <summary>
    /// Asked anew at each decision, since the answer can change in the middle of a visit.
    /// </summary>
    readonly Func<bool> _advertsWelcome;

    /// <param name="answerPopUps">Answers one advert or dialog that showed up on its own; false if none did.</param>
    /// <param name="advertsWelcome">False for a while after the game said there is no advert.</param>
    public PanelErrands(PlayerHands hands, PlayerTally tally, Func<bool> answerPopUps, Func<bool> advertsWelcome)
    {
        _hands = hands;
        _tally = tally;
        // The door shares these hands and this tally, so its troubles land in the same list as the
        // events recorded here.
        _door = new PanelDoor(hands, tally, answerPopUps);
        _advertsWelcome = advertsWelcome;
    }

    /// <summary>
    /// Compared with _NatureCoinCount, the coins a prestige would bring; a higher value makes the
    /// player hold out for a bigger prestige. Buying a token does not depend on it.
    /// </summary>
    public float PrestigeAtCoins { get; set; } = 1f;
    /// <summary>
    /// Gates only the speed-up of running countdowns; placing, unlocking and emptying chests go on
    /// without it.
    /// </summary>
    public bool SpeedUpChests { get; set; }

    GameWorld W => _hands.Host.World;

    /// <summary>A panel left open by a visit that could not finish is closed before anything else.</summary>
    public bool CloseStrayPanel() => _door.CloseStrayPanel();

    /// <summary>Makes the first visit that is worth making; false if none is.</summary>
    public bool RunOne()
    {
        // The order is the priority: one visit is made per call and the later tests are not even
        // asked. A visit that stays due without succeeding is therefore chosen again next time,
        // ahead of those below it.
        if (PrestigeDue()) return VisitPrestige();
        if (DailyDue()) return VisitDaily();
        if (QuestDue()) return VisitQuests();
        if (ChestsDue()) return VisitChests();
        // Both lists sit in the same panel, so something affordable in either is reason enough to
        // go.
        if (Cheapest(MoneyUpgrades()) is not null || Cheapest(FossilUpgrades()) is not null) return VisitUpgrades();
        if (SmithyDue() is not null) return VisitSmithy();
        return false;
    }

    // ---------------------------------------------------------------- upgrades

    /// <summary>One upgrade: its buy button, its price now, whether it can still rise, and whether the balance covers it.</summary>
    readonly record struct Upgrade(string Name, Button Buy, float Price, bool Open, bool Affordable, Func<int> Level);

    /// <summary>
    /// Price, Open and Affordable are fixed when an entry is yielded, while Level reads the game
    /// each time it is called. After a purchase the sequence must be enumerated again to see new
    /// prices and the new balance.
    /// </summary>
    IEnumerable<Upgrade> MoneyUpgrades()
    {
        var u = W.Upgrades;
        float money = W.Money.moneyScore;
        yield return new("mining speed", u._buttonMiningSpeed, u._priceMiningSpeed, u._currentlvlUpgMiningSpeed < u.maxlvlUpgMiningSpeed,
            money >= u._priceMiningSpeed, () => u._currentlvlUpgMiningSpeed);
        yield return new("dig down", u._buttonDigDown, u._priceDigDown, u._currentlvlUpgDigDown < UpgradeUI.DigDownTop,
            money >= u._priceDigDown, () => u._currentlvlUpgDigDown);
        yield return new("double find", u._buttonChanseX2Dirt, u._priceChanseX2Dirt, u._currentlvlUpgChanseX2Dirtn < u.maxlvlUpChanseX2Dirt,
            money >= u._priceChanseX2Dirt, () => u._currentlvlUpgChanseX2Dirtn);
        yield return new("rare find", u._buttonChanseHighLevelDirt, u._priceChanseHighLevelDirt, u._currentlvlUpgChanseHighLevelDirt < u.maxlvlUpChanseHighLevelDirt,
            money >= u._priceChanseHighLevelDirt, () => u._currentlvlUpgChanseHighLevelDirt);
    }

    /// <summary>
    /// Same shape as the money list, but the balance and prices are in fossils, so the two must not
    /// be mixed in one Cheapest call.
    /// </summary>
    IEnumerable<Upgrade> FossilUpgrades()
    {
        var u = W.Upgrades;
        float fossils = W.Money.fossilsScore;
        yield return new("more fossils", u.ButMoreFossils, u.priceFossil, u.currLvlFossil < UpgradeUI.MaxFossil, fossils >= u.priceFossil, () => u.currLvlFossil);
        yield return new("more bars I", u.ButMoreBarsI, u.priceLvlBarsI, u.currLvlBarsI < UpgradeUI.MaxBarsI, fossils >= u.priceLvlBarsI, () => u.currLvlBarsI);
        yield return new("more bars II", u.ButMoreBarsII, u.priceLvlBarsII, u.currLvlBarsII < UpgradeUI.MaxBarsII, fossils >= u.priceLvlBarsII, () => u.currLvlBarsII);
        yield return new("offline production", u.ButOFfline, u.priceLvlOffline, u.currLvlOffline < UpgradeUI.MaxOffline, fossils >= u.priceLvlOffline, () => u.currLvlOffline);
        yield return new("better boost", u.ButBetterBoost, u.priceLvlBetterBost, u.currLvlBetterBost < UpgradeUI.MaxBetterBoost,
            fossils >= u.priceLvlBetterBost, () => u.currLvlBetterBost);
    }

    /// <summary>
    /// Skips entries at their top level or beyond the balance. The comparison is strict, so a tie
    /// goes to the one yielded first: of affordable prices 50, 20 and 20, the second entry wins.
    /// Null means nothing can be bought.
    /// </summary>
    static Upgrade? Cheapest(IEnumerable<Upgrade> upgrades)
    {
        Upgrade? best = null;
        foreach (var up in upgrades)
            if (up.Open && up.Affordable && (best is null || up.Price < best.Value.Price)) best = up;
        return best;
    }

    bool VisitUpgrades()
    {
        var u = W.Upgrades;
        var panel = u.panelUpgrades;
        if (!_door.Open("UpgradesButton", panel)) return true;
        // Each tab is opened only if it has something to buy. BuyAll receives the method itself
        // rather than its result, so that it can list the upgrades afresh before each purchase.
        if (Cheapest(MoneyUpgrades()) is not null && Tab(u.list1, u.tabImage1)) BuyAll(MoneyUpgrades);
        if (Cheapest(FossilUpgrades()) is not null && Tab(u.list2, u.tabImage2)) BuyAll(FossilUpgrades);
        _door.Close(panel!, u.panelContent?.Find("Close"));
        return true;
    }

    /// <summary>
    /// True only if the list is showing at the end. A list already on screen costs no tap;
    /// otherwise the tab is pressed and the list is checked at once, without a further wait.
    /// </summary>
    bool Tab(GameObject? list, Image? tab)
    {
        if (list is { ActiveInHierarchy: true }) return true;
        return _door.Press(tab?.gameObject, $"the tab '{tab?.gameObject.Name}'") && list is { ActiveInHierarchy: true };
    }

    void BuyAll(Func<IEnumerable<Upgrade>> upgrades)
    {
        var u = W.Upgrades;
        // Cheapest is asked again on each pass, so the choice follows the rising prices and
        // shrinking balance and the loop ends when nothing is affordable.
        for (int i = 0; i < MaxBuysPerVisit && Cheapest(upgrades()) is { } up; i++)
        {
            // Taken before the tap, because the level is the only evidence used to tell a purchase
            // from a tap without effect.
            int before = up.Level();
            if (!_door.Press(up.Buy.gameObject, $"the buy button of {up.Name}")) return;
            // Digging deeper is bought half a second after the tap.
            _hands.WaitUntil(() => u.IndCount <= 0 && u.TimerDig <= 0f, 2f);
            // Stopping here matters: the same upgrade would still be the cheapest, and the loop
            // would tap it again up to the visit's limit.
            if (up.Level() == before)
            {
                _door.Trouble($"the buy button of {up.Name} was tapped with the price ({up.Price:G6}) in hand but the level stayed {before}");
                return;
            }
            _tally.Purchases++;
            _tally.Add(_hands.GameSeconds, "upgrade", $"{up.Name} {up.Level()}");
            // A better boost takes taps again once its rescale has landed.
            _hands.Idle(0.15f);
        }
    }

    // ---------------------------------------------------------------- prestige

    bool PrestigeDue()
    {
        // Two separate reasons: the coins on offer reach the threshold, or the coins already held
        // cover a token. The second holds even if a prestige now would bring nothing.
        var p = W.Prestige;
        return p._NatureCoinCount >= PrestigeAtCoins || p._AllNatureCoinCount >= p._PriceBuyToken;
    }

    bool VisitPrestige()
    {
        var p = W.Prestige;
        var panel = p.panelPrestige;
        if (!_door.Open("PrestigeButton", panel)) return true;
        // Kept from before the question is confirmed, so that the outcome can be read from what
        // rose.
        float coins = p._AllNatureCoinCount, tokens = p._MinerTokenCount;
        // The conditions are read again now that the panel is open, and the token comes first.
        // Only one of the two is taken per visit.
        if (p._AllNatureCoinCount >= p._PriceBuyToken)
        {
            // A token wants all the coins: it is worth more than any bonus they give.
            if (_door.Press(p.ButtonToToken.gameObject, "the miner token tab") && _door.Press(p.ButtonBuyToken?.gameObject, "the buy token button"))
                Confirm(p.QuestionToken, "miner token question");
        }
        else if (p._NatureCoinCount >= PrestigeAtCoins)
        {
            // The tab is tapped only when the coin list exists and is hidden.
            if (p.ListCoin is { ActiveInHierarchy: false }) _door.Press(p.ButtonToCoin.gameObject, "the nature coins tab");
            if (_door.Press(p.ButtonPrestige?.gameObject, "the prestige button")) Confirm(p.QuestionCoin, "prestige question");
        }
        // Whatever the taps returned, the counts decide what is recorded. Tokens are checked
        // first, then held coins: a rise from 12 to 20 is logged as 8 nature coins. Either one
        // counts as a prestige.
        if (p._MinerTokenCount > tokens)
        {
            _tally.Add(_hands.GameSeconds, "token", $"token {p._MinerTokenCount}");
            _tally.Prestiges++;
        }
        else if (p._AllNatureCoinCount > coins)
        {
            _tally.Add(_hands.GameSeconds, "prestige", $"{p._AllNatureCoinCount - coins} nature coins");
            _tally.Prestiges++;
        }
        else
        {
            // Also reached when a button or question failed earlier, so this trouble can follow a
            // more exact one.
            _door.Trouble("a prestige was offered but taking it changed nothing");
        }
        // The reset settles before the panel goes.
        _hands.Idle(0.2f);
        _door.Close(panel!, p.panelContent?.Find("Close"));
        return true;
    }

    void Confirm(GameObject? question, string what)
    {
        // A missing question is treated like one that did not appear within a second; the caller
        // learns of it only through the unchanged counts.
        if (question is null || !_hands.WaitUntil(() => question.ActiveInHierarchy, 1f))
        {
            _door.Trouble($"the {what} did not pop up");
            return;
        }
        // The button is looked up under the question's first child. If there is none, Press gets
        // null, waits out both of its attempts and writes a trouble instead of throwing.
        var yes = question.ChildCount > 0 ? question.GetChild(0).Find("Yes") : null;
        if (!_door.Press(yes, $"the yes of the {what}")) return;
        _hands.WaitUntil(() => !question.ActiveInHierarchy, 1.5f);
    }

    // ---------------------------------------------------------------- daily reward and quests

    bool DailyDue() => W.Daily.canClaimReward;

    bool VisitDaily()
    {
        var d = W.Daily;
        var panel = d.gameObject.Find("Daily");
        if (!_door.Open("DailyButton", panel)) return true;
        // The first active button is taken as today's claim; null entries are passed over by the
        // pattern.
        var claim = d.ButtonsD.FirstOrDefault(b => b is { ActiveInHierarchy: true });
        if (claim is null)
        {
            _door.Trouble("the daily reward was due but no day offers a claim");
        }
        else if (_door.Press(claim, "the daily claim button"))
        {
            // The game clears this flag when the claim goes through, so a flag still set means
            // that the tap did not count.
            if (d.canClaimReward)
            {
                _door.Trouble("the daily claim button was tapped but the reward is still due");
            }
            else
            {
                _tally.DailyClaimed++;
                _tally.Add(_hands.GameSeconds, "daily", claim.Parent?.Name ?? "");
            }
        }
        _door.Close(panel!, panel!.Find("Close"));
        return true;
    }

    bool QuestDue()
    {
        var q = W.Quests;
        // One index addresses the same quest in all three lists. Reaching the target exactly is
        // enough (10 of 10 is due), but a quest at its top level is ignored however much it has
        // gathered.
        for (int i = 0; i < q.LvlCellList.Length; i++)
            if (q.CurrExpList[i] >= q.MaxExpList[i] && q.LvlCellList[i] < Progression.QuestUI.MaxLevel) return true;
        return false;
    }

    bool VisitQuests()
    {
        var q = W.Quests;
        var panel = q.QuestPanel;
        // At most one claim per quest cell, and the loop ends early once no quest is due.
        if (!_door.Open("QuestsButton", panel)) return true;
        // One claim shows at a time; the panel offers the next a second after.
        for (int n = 0; n < q.LvlCellList.Length && QuestDue(); n++)
        {
            // Filled in by the wait's condition, which searches the rows each frame; after a
            // successful wait it holds the button found in the last look.
            GameObject? claim = null;
            if (!_hands.WaitUntil(() => (claim = ReadyClaim()) is not null, 2.5f))
            {
                _door.Trouble("a quest has reached its target but the panel offers no claim");
                break;
            }
            if (!_door.Press(claim, "a quest claim button")) break;
            // Counted on the tap alone; whether more is left to claim is settled by QuestDue at
            // the top of the loop.
            _tally.QuestsClaimed++;
            _tally.Add(_hands.GameSeconds, "quest", claim!.Parent?.Name ?? "");
            // The loot or the level-up may ask for a moment.
            _hands.Idle(0.2f);
        }
        _door.Close(panel!, panel!.Find("Close"));
        return true;
    }

    GameObject? ReadyClaim()
    {
        // Goes through the rows in list order. A button without a click listener is not an offer,
        // and CanTap also rules out one that is covered or still moving.
        foreach (var row in W.Quests.ListOfCells)
        {
            var cell = row is { Exists: true } ? row.GetComponent<Progression.QuestCellIndexator>() : null;
            if (cell?.Butt is { onClick.Count: > 0 } b && _hands.CanTap(b.gameObject)) return b.gameObject;
        }
        return null;
    }

    // ---------------------------------------------------------------- chests

    bool ChestsDue()
    {
        var c = W.Chests;
        bool inventory = c.WoodChestCount + c.IronChestCount + c.GoldChestCount > 0;
        // A free slot matters only if a chest is waiting to fill it. A full, idle slot with no key
        // and no advert to be had gives no reason to visit, which keeps the player from opening
        // the panel for nothing.
        for (int i = 0; i < c.ChestList1_BoolIsFull.Length; i++)
        {
            if (!c.ChestList1_BoolIsFull[i]) { if (inventory) return true; continue; }
            // Ready to take, a key to spend, an unlock advert to watch, or a countdown to speed up.
            if (c.ChestIsOpen[i] || CountdownDone(i) || (!c.TimerChestIsOn[i] && (c._keyCount > 0 || _advertsWelcome())) || SpeedUpDue(i)) return true;
        }
        return false;
    }

    /// <summary>
    /// The last half second counts as finished: 0.4 left is done, 0.6 is not. The timer flag is
    /// required too, so an idle slot whose timer stands at zero does not qualify.
    /// </summary>
    bool CountdownDone(int slot) => W.Chests.TimerChestIsOn[slot] && W.Chests.ChestsList1Timer[slot] <= 0.5f;

    /// <summary>A running countdown with more than the speed-up left: its advert is worth watching.</summary>
    bool SpeedUpDue(int slot)
    {
        var c = W.Chests;
        // Strictly more than SpeedUpSeconds must remain; a countdown with exactly that much left
        // is allowed to run out.
        return SpeedUpChests && _advertsWelcome() && c.TimerChestIsOn[slot] && !c.ChestIsOpen[slot] && c.ChestsList1Timer[slot] > Finds.ChestUI.SpeedUpSeconds;
    }

    bool VisitChests()
    {
        var c = W.Chests;
        var panel = W.Events.panelChests;
        if (!_door.Open("ChestsButton", panel)) return true;
        // The slot buttons can be tapped only while their list is showing.
        if (c.List1 is { ActiveInHierarchy: false }) _door.Press(panel!.Find("List2")?.Find("TabSlots"), "the chest slots tab");

        // The counts are functions so that each look sees the inventory after the latest
        // placement. The order also gives wood chests the first free slots.
        var kinds = new (string Card, Func<int> Count)[] { ("Inventory0", () => c.WoodChestCount), ("Inventory1", () => c.IronChestCount), ("Inventory2", () => c.GoldChestCount) };
        foreach (var (card, count) in kinds)
        {
            var put = c.List1.Find(card)?.Find("ToSlot");
            // Runs until this kind is used up or no slot is free.
            while (count() > 0 && c.ChestList1_BoolIsFull.Contains(false))
            {
                int before = count();
                if (!_door.Press(put, $"the put-in-a-slot button of {card}")) break;
                _hands.WaitUntil(() => count() < before, 0.5f);
                // An unchanged count ends the loop for this kind only, since repeating the tap
                // could go on without end; the next kind is still tried.
                if (count() == before) { _door.Trouble($"the put-in-a-slot button of {card} did not place a chest"); break; }
                _tally.ChestsPlaced++;
            }
        }

        // A finished countdown shows its take button at the panel's next refresh.
        int slots = c.ChestList1_BoolIsFull.Length;
        // The result is not needed: a slot whose timer is still on after the wait is passed over
        // below.
        _hands.WaitUntil(() => !Enumerable.Range(0, slots).Any(CountdownDone), 1.5f);
        for (int i = 0; i < slots; i++)
        {
            if (!c.ChestList1_BoolIsFull[i]) continue;
            // A running countdown can only be sped up, so the slot is left after that whether or
            // not the advert was watched.
            if (c.TimerChestIsOn[i] && !c.ChestIsOpen[i])
            {
                if (SpeedUpDue(i) && _door.Press(c.ChestsList1SpeedUpButt[i].gameObject, $"the speed-up of chest slot {i}"))
                    WatchAdvertOf(c.QuestionSpeedUp, $"chest slot {i} offered no speed-up advert");
                continue;
            }
            var action = c.ChestsList1Butt[i].gameObject;
            // Decided before the tap, which may itself change the flag or the key count. One
            // button serves both cases: an open chest or a key in hand leads to loot, anything
            // else to the question about an unlock advert.
            bool opens = c.ChestIsOpen[i] || c._keyCount > 0;
            if (!opens && !_advertsWelcome()) continue;
            if (!_door.Press(action, $"the action of chest slot {i}")) continue;
            if (opens) TakeLoot(i);
            else WatchAdvertOf(c.QuestionYouWantToBreakFree, $"chest slot {i} asked for no unlock advert");
        }
        _door.Close(panel!, panel!.Find("Frame")?.Find("Close"));
        return true;
    }

    void TakeLoot(int slot)
    {
        var reward = W.Chests.rewardPanel;
        // Waits for the loot panel to be at rest as well as visible, because its take button moves
        // along with it.
        if (!_hands.WaitUntil(() => reward.ActiveInHierarchy && !_hands.Moving(reward), PanelDoor.PanelSeconds))
        {
            _door.Trouble($"chest slot {slot} was opened but no loot showed");
            return;
        }
        if (_door.Press(reward.Find("Take"), "the take button of the chest loot"))
        {
            _tally.ChestsOpened++;
            _tally.Add(_hands.GameSeconds, "chest", $"slot {slot}");
            // Lets the loot panel leave before the next slot is tried, so that it does not cover
            // that slot's button.
            _hands.WaitUntil(() => !reward.ActiveInHierarchy, PanelDoor.PanelSeconds);
        }
    }

    /// <summary>A chest's question before its advert: watch it.</summary>
    void WatchAdvertOf(GameObject question, string trouble)
    {
        if (!_hands.WaitUntil(() => question.ActiveInHierarchy, 1f))
        {
            _door.Trouble(trouble);
            return;
        }
        // A failed press is already written down by the door, and the steps below run regardless,
        // so a pop-up in the way still gets answered.
        _door.Press(question.ChildCount > 0 ? question.GetChild(0).Find("Confirm") : null, $"the watch button of '{question.Name}'");
        // The advert, or the notice that there is none, is answered like anything else that pops up.
        _hands.WaitUntil(() => !question.ActiveInHierarchy, 1f);
        _door.ClearTheWay();
    }

    // ---------------------------------------------------------------- smithy

    /// <summary>The best pickaxe to obtain with bars or to equip, if the smithy is open to the player; null if none.</summary>
    int? SmithyDue()
    {
        var s = W.Smithy;
        var p = W.Prestige;
        // Either one token or enough held nature coins opens the smithy to the player; with
        // neither, the bars are not looked at.
        if (!(p._MinerTokenCount >= 1f || p._AllNatureCoinCount >= prestijeUI.SmithyCoins)) return null;
        var m = W.Money;
        // The index is the pickaxe number, so pickaxe 1 is paid in Cooper bars and 4 in Golden
        // ones. Entry 0 only fills the place and is not read by the loop.
        float[] bars = [0f, m.CooperCount, m.IronCount, m.SilverCount, m.GoldenCount];
        int equipped = s.EquippedPickaxe;
        // Searches from the best down to just above the equipped one, so a worse pickaxe is not
        // chosen. With 1 equipped, 2 owned and enough Silver bars, the answer is 3; with 4
        // equipped it is null. Max keeps the loop above 0 even if nothing is equipped and the
        // number is negative.
        for (int i = 4; i > Math.Max(equipped, 0); i--)
            if (s.IsHavePickaxe[i] || bars[i] >= BlackSmithManager.PickaxeBarPrice) return i;
        return null;
    }

    bool VisitSmithy()
    {
        var s = W.Smithy;
        var screen = s.content;
        // The choice is made once, before opening, and kept for the visit, so obtaining and
        // equipping concern the same pickaxe.
        if (SmithyDue() is not int pickaxe || !_door.Open("SmithyButton", screen)) return true;
        // The curtain lifts before the smithy takes taps.
        var button = s.ButtPickaxe[pickaxe];
        // One button both obtains and equips, depending on ownership. A pickaxe already owned
        // skips this step, and only obtaining counts as a purchase.
        if (!s.IsHavePickaxe[pickaxe] && _door.Press(button, $"the obtain button of pickaxe {pickaxe}") && s.IsHavePickaxe[pickaxe])
        {
            _tally.Purchases++;
            _tally.Add(_hands.GameSeconds, "pickaxe", $"obtained {pickaxe}");
        }
        _hands.Idle(0.1f);
        // Ownership is read again, so a failed attempt to obtain it does not lead to a second tap
        // on the same button.
        if (s.IsHavePickaxe[pickaxe] && _door.Press(button, $"the equip button of pickaxe {pickaxe}") && s.IsEqiupPickaxe[pickaxe])
            _tally.Add(_hands.GameSeconds, "pickaxe", $"equipped {pickaxe}");
        _door.Close(screen!, screen!.Find("Back"));
        return true;
    }
}
