using System.Collections;
using System.Numerics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using static Pitwick.Finds.ChestLabels;

namespace Pitwick.Finds;

/// <summary>
/// The player's chest actions: a chest moves from the inventory into a slot, opens with a key or
/// counts down once an advert has unlocked it, and pays onto the reward panel as its slot empties.
/// The routines run on the chest component.
/// </summary>
public sealed class ChestActions
{
    /// <summary>Inventory kinds, in the inventory's order.</summary>
    public const int Wooden = 0, Iron = 1, Gold = 2;

    readonly ChestUI _c;
    readonly ChestSlotTable _slots;
    readonly ChestLabels _labels;
    readonly ChestRewards _rewards;

    public ChestActions(ChestUI chests, ChestSlotTable slots, ChestLabels labels, ChestRewards rewards)
    {
        _c = chests;
        _slots = slots;
        _labels = labels;
        _rewards = rewards;
    }

    // ---------------------------------------------------------------- inventory to slot

    public int InInventory(int kind) => kind == Wooden ? _c.WoodChestCount : kind == Iron ? _c.IronChestCount : _c.GoldChestCount;

    /// <summary>A chest of the kind is in the inventory and a slot is free for it.</summary>
    public bool CanPlace(int kind) => !_slots.AllFull() && InInventory(kind) > 0;

    /// <summary>Takes one chest of the kind out of the inventory into the first free slot, to wait there.</summary>
    public IEnumerator FromInventory(int kind)
    {
        if (_slots.AllFull() || InInventory(kind) <= 0) yield break;
        yield return new Wait(0.01f);
        // A second tap in the same moment must not take a chest that no slot will hold.
        if (_slots.AllFull() || InInventory(kind) <= 0) yield break;
        _labels.ShowSlotsPage();
        switch (kind)
        {
            case Wooden:
                _c.WoodChestCount -= 1;
                SetText(_c.WoodChestCountText, Count(_c.WoodChestCount));
                Place(_c.TypeOfChestWood, ChestUI.WoodCountdown, false);
                break;
            case Iron:
                _c.IronChestCount -= 1;
                SetText(_c.IronChestCountText, Count(_c.IronChestCount));
                Place(_c.TypeOfChestIron, ChestUI.IronCountdown, false);
                break;
            default:
                _c.GoldChestCount -= 1;
                SetText(_c.GoldChestCountText, Count(_c.GoldChestCount));
                Place(_c.TypeOfChestGold, ChestUI.GoldCountdown, false);
                break;
        }
    }

    /// <summary>Puts a chest into the first free slot and shows it there; with every slot full nothing is placed.</summary>
    public void Place(int type, float timer, bool running)
    {
        int i = _slots.Place(type, timer, running);
        if (i >= 0) _labels.ShowPlaced(i, type);
    }

    // ---------------------------------------------------------------- opening

    public void BreakOpen(int i, int type)
    {
        if (!_slots.IsSlot(i, nameof(ChestUI.BreakOpenMeth))) return;
        if (_c._timeEv.panelReward is { ActiveSelf: true }) return;
        if (!_slots.IsOpen(i) && _slots.IsCounting(i))
        {
            // Unlocked by an advert a moment ago (the panel has not hidden the button yet): a key
            // would be spent on a chest that is already on its way open.
            _c.Scene.Log.Info($"chest slot {i} is already counting down: no key is used");
            if (_slots.TimeLeft(i) > 1f) _labels.ShowCounting(i);
            return;
        }
        if (!_slots.IsOpen(i) && !_slots.OpenWithKey(i))
        {
            AskQuestion(_c.QuestionYouWantToBreakFree, () => _c._managerRewardAd.ShowBreakFree(i));
            return;
        }
        OpenChest(i, type);
    }

    public void AskSpeedUp(int i)
    {
        if (!_slots.IsSlot(i, nameof(ChestUI.SpeedUpChestTimer))) return;
        AskQuestion(_c.QuestionSpeedUp, () => _c._managerRewardAd.ShowSpeedUpRew(i));
    }

    void AskQuestion(GameObject? question, Action confirm)
    {
        if (question is null)
        {
            _c.Scene.Log.Error("a chest question dialog is missing; the tap does nothing");
            return;
        }
        // A dialog shrunk away by the shared dialog close would otherwise come back at scale 0.
        question.LocalScale = Vector3.One;
        for (int c = 0; c < question.ChildCount && c < 2; c++) question.GetChild(c).LocalScale = Vector3.One;
        question.SetActive(true);
        if (ConfirmOf(question) is not { } button) return;
        // One binding at a time: the slot asked about last is the one the advert serves.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(confirm);
    }

    Button? ConfirmOf(GameObject question)
    {
        var button = question.ChildCount > 0 && question.GetChild(0).ChildCount > 0
            ? question.GetChild(0).GetChild(0).GetComponent<Button>()
            : null;
        if (button is null) _c.Scene.Log.Error($"the question '{question.Name}' has no confirm button as the first child of its first child");
        return button;
    }

    public void CloseQuestion(GameObject? question)
    {
        if (question is null) return;
        ConfirmOf(question)?.onClick.RemoveAllListeners();
        question.SetActive(false);
    }

    public void OpenChest(int ind, int type)
    {
        if (!_slots.IsSlot(ind, nameof(ChestUI.OpenChest)) || !_slots.IsOpen(ind)) return;
        Progression.StatsUI.In(_c.Scene)?.CountChest();
        _c._audio.PlayAudioChestOpen();
        if (type == _c.TypeOfChestIron)
        {
            _rewards.Pay(ChestUI.IronReward, At(_c.ChestSprites, 4));
        }
        else if (type == _c.TypeOfChestGold)
        {
            _rewards.Pay(ChestUI.GoldReward, At(_c.ChestSprites, 5));
        }
        else
        {
            if (type != _c.TypeOfChestWood) _c.Scene.Log.Error($"a chest of the unknown type {type} pays the wooden chest's reward");
            _rewards.Pay(ChestUI.WoodReward, At(_c.ChestSprites, 3));
        }
        _slots.Taken(ind);
        _c.StartCoroutine(Emptying(ind));
        _labels.ShowEmpty(ind);
    }

    /// <summary>The slot becomes free a moment after its chest was taken.</summary>
    public IEnumerator Emptying(int ind)
    {
        yield return new Wait(ChestUI.EmptyingSeconds);
        if (!_slots.IsSlot(ind, nameof(ChestUI.TimeWait))) yield break;
        _slots.Free(ind);
    }
}
