using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Finds;

// Chests move from the inventory into a slot, count down once an advert has unlocked them (or open
// at once with a key), and pay fossils, bars and experience onto the reward panel.
public sealed partial class ChestUI
{
    /// <summary>Countdowns by kind, in seconds.</summary>
    public const float WoodCountdown = 3600f, IronCountdown = 7200f, GoldCountdown = 14400f;
    /// <summary>How long an opened slot still counts as full.</summary>
    public const float EmptyingSeconds = 0.3f;
    /// <summary>Seconds the speed-up advert takes off a running countdown.</summary>
    public const float SpeedUpSeconds = 900f;

    /// <summary>The chest panel: the first child of this component's object.</summary>
    public GameObject? ChestPanel => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    /// <summary>Slots every state array has room for (they are all six long unless something replaced one).</summary>
    int SlotCount => Math.Min(Math.Min(ChestList1_BoolIsFull.Length, TimerChestIsOn.Length),
        Math.Min(Math.Min(ChestIsOpen.Length, ChestsList1Timer.Length), ChestsList1TYPE.Length));

    bool IsRussian => _loc.CurrentLanguage == LocalizationManager.Russian;

    protected override void Awake()
    {
        ShowCounts();
        StartCoroutine(timerMEthod());
    }

    /// <summary>Running countdowns go down with the frame; one at (or past) zero stays at zero and wants attention.</summary>
    protected override void Update()
    {
        float dt = Scene.Time.deltaTime;
        int n = SlotCount;
        for (int i = 0; i < n; i++)
        {
            if (!TimerChestIsOn[i]) continue;
            if (ChestsList1Timer[i] > 0f) ChestsList1Timer[i] -= dt;
            else
            {
                ChestsList1Timer[i] = 0f;
                PleaseCheckMyBump = true;
            }
        }
    }

    // ---------------------------------------------------------------- inventory to slot

    public void WoodenChestToSlot() => StartCoroutine(EnumWoodenChestToSlot());
    public void IronChestToSlot() => StartCoroutine(EnumIronChestToSlot());
    public void GoldChestToSlot() => StartCoroutine(EnumGoldChestToSlot());

    public IEnumerator EnumWoodenChestToSlot()
    {
        if (AllSlotsFull() || WoodChestCount <= 0) yield break;
        yield return Wait(0.01f);
        // A second tap in the same moment must not take a chest that no slot will hold.
        if (AllSlotsFull() || WoodChestCount <= 0) yield break;
        List1Open();
        WoodChestCount -= 1;
        SetText(WoodChestCountText, Count(WoodChestCount));
        ChestToSlot(TypeOfChestWood, WoodCountdown);
    }

    public IEnumerator EnumIronChestToSlot()
    {
        if (AllSlotsFull() || IronChestCount <= 0) yield break;
        yield return Wait(0.01f);
        if (AllSlotsFull() || IronChestCount <= 0) yield break;
        List1Open();
        IronChestCount -= 1;
        SetText(IronChestCountText, Count(IronChestCount));
        ChestToSlot(TypeOfChestIron, IronCountdown);
    }

    public IEnumerator EnumGoldChestToSlot()
    {
        if (AllSlotsFull() || GoldChestCount <= 0) yield break;
        yield return Wait(0.01f);
        if (AllSlotsFull() || GoldChestCount <= 0) yield break;
        List1Open();
        GoldChestCount -= 1;
        SetText(GoldChestCountText, Count(GoldChestCount));
        ChestToSlot(TypeOfChestGold, GoldCountdown);
    }

    bool AllSlotsFull()
    {
        for (int i = 0; i < SlotCount; i++)
            if (!ChestList1_BoolIsFull[i]) return false;
        return true;
    }

    /// <summary>Puts a chest into the first free slot; with every slot full nothing is placed.</summary>
    public void ChestToSlot(int TypeChest, float Timer) => PlaceInSlot(TypeChest, Timer, false);

    /// <summary>The same for a stored chest: with the flag set its countdown runs at once.</summary>
    public void ChestToSlot(int TypeChest, float Timer, bool AfterLoadTimerBool) => PlaceInSlot(TypeChest, Timer, AfterLoadTimerBool);

    void PlaceInSlot(int type, float timer, bool running)
    {
        // Only a damaged record gives these; the chest keeps its stored code and looks and pays like a wooden one.
        bool known = type == TypeOfChestWood || type == TypeOfChestGold || type == TypeOfChestIron;
        if (!known) Scene.Log.Error($"a chest of the unknown type {type} goes into a slot; it shows and opens as a wooden chest");
        if (!float.IsFinite(timer))
        {
            Scene.Log.Error($"a chest with no usable time left ({timer.ToString(CultureInfo.InvariantCulture)}) goes into a slot with its full countdown");
            timer = CountdownOf(type);
        }

        int i = -1;
        for (int s = 0; s < SlotCount; s++)
        {
            if (!ChestList1_BoolIsFull[s]) { i = s; break; }
            Scene.Log.Info("Slots are full " + s);
        }
        if (i < 0) return;

        ChestsList1TYPE[i] = type;
        ChestsList1Timer[i] = timer;
        ChestList1_BoolIsFull[i] = true;
        // A chest placed to wait must not inherit a countdown left on in this slot.
        TimerChestIsOn[i] = running;

        Show(At(ChestList1Slot, i), false);
        Show(At(ChestsList1, i), true);
        Show(At(ChestsList1TimerText, i), false);
        var action = At(ChestsList1Butt, i);
        Show(action?.gameObject, true);

        int slot = i, kind = type;
        if (action is not null)
        {
            action.onClick.RemoveAllListeners();
            action.onClick.AddListener(() => BreakOpenMeth(slot, kind));
        }
        if (At(ChestsList1SpeedUpButt, i) is { } speedUp)
        {
            speedUp.onClick.RemoveAllListeners();
            speedUp.onClick.AddListener(() => SpeedUpChestTimer(slot));
        }
        if (At(ChestList1Image, i) is { } picture) picture.sprite = At(ChestSprites, known ? type : TypeOfChestWood);

        bool ru = IsRussian;
        SetText(ActionLabel(i), ChestIsOpen[i] ? (ru ? "Взять" : "Get") : (ru ? "Взломать" : "Break Open"));
    }

    float CountdownOf(int type) =>
        type == TypeOfChestGold ? GoldCountdown : type == TypeOfChestIron ? IronCountdown : WoodCountdown;

    // ---------------------------------------------------------------- the panel routine

    /// <summary>Once a second: the attention marker, and while the panel shows its labels and the slots' states.</summary>
    public IEnumerator timerMEthod()
    {
        while (true)
        {
            yield return Wait(1f);
            PanelTick();
        }
    }

    internal void PanelTick()
    {
        if (PleaseCheckMyBump)
        {
            Show(YelowBump, true);
            if (YellowAnim is not null) YellowAnim.enabled = true;
        }
        else if (YelowBump is not null && YelowBump.ActiveSelf)
        {
            YelowBump.SetActive(false);
            if (YellowAnim is not null) YellowAnim.enabled = false;
        }

        if (ChestPanel is not { ActiveInHierarchy: true }) return;

        SetText(textKeyCount, Count(_keyCount));
        PleaseCheckMyBump = (WoodChestCount > 0 || IronChestCount > 0 || GoldChestCount > 0)
            && !(SlotCount > 5 && ChestList1_BoolIsFull[5]);
        ShowCounts();

        bool ru = IsRussian;
        for (int i = 0; i < SlotCount; i++)
        {
            var label = ActionLabel(i);
            if (TimerChestIsOn[i] || _keyCount < 1)
                SetText(label, ChestIsOpen[i] ? (ru ? "Взять" : "Take") : (ru ? "Взломать" : "Break Open"));
            else
                SetText(label, ru ? "Открыть" : "Open");

            if (TimerChestIsOn[i] && ChestsList1Timer[i] > 1f) ShowCounting(i);
            else if (TimerChestIsOn[i] && ChestsList1Timer[i] <= 0.5f)
            {
                Show(At(ChestsList1TimerText, i), false);
                Show(At(ChestsList1Butt, i)?.gameObject, true);
                SetText(label, ru ? "Взять" : "Take");
                ChestIsOpen[i] = true;
                TimerChestIsOn[i] = false;
                PleaseCheckMyBump = true;
            }
        }
    }

    /// <summary>A counting slot shows its countdown in place of its action button.</summary>
    void ShowCounting(int i)
    {
        var timerText = At(ChestsList1TimerText, i);
        Show(timerText, true);
        Show(At(ChestsList1Butt, i)?.gameObject, false);
        SetText(timerText?.GetComponent<Label>(), CountdownText(ChestsList1Timer[i]));
    }

    /// <summary>Hours, minutes and seconds left, two digits each ("01:59:59").</summary>
    public static string CountdownText(float seconds)
    {
        // Whole seconds, so that 7199.7 s reads 01:59:59; clamped so no value can overflow.
        long total = float.IsFinite(seconds) ? (long)Math.Clamp(seconds, 0f, 8.64e9f) : 0L;
        var left = TimeSpan.FromSeconds(total);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }

    void ShowCounts()
    {
        SetText(WoodChestCountText, Count(WoodChestCount));
        SetText(IronChestCountText, Count(IronChestCount));
        SetText(GoldChestCountText, Count(GoldChestCount));
    }

    // ---------------------------------------------------------------- opening

    /// <summary>The slot's action: take a ready chest, open a waiting one with a key, or ask for the unlock advert.</summary>
    public void BreakOpenMeth(int i, int Type)
    {
        if (!IsSlot(i, nameof(BreakOpenMeth))) return;
        if (_timeEv.panelReward is { ActiveSelf: true }) return;
        if (!ChestIsOpen[i] && TimerChestIsOn[i])
        {
            // Unlocked by an advert a moment ago (the panel has not hidden the button yet): a key
            // would be spent on a chest that is already on its way open.
            Scene.Log.Info($"chest slot {i} is already counting down: no key is used");
            if (ChestsList1Timer[i] > 1f) ShowCounting(i);
            return;
        }
        if (!ChestIsOpen[i])
        {
            if (_keyCount <= 0)
            {
                AskQuestion(QuestionYouWantToBreakFree, () => ShowBreakFreeAdvert(i));
                return;
            }
            _keyCount -= 1;
            ChestIsOpen[i] = true;
        }
        OpenChest(i, Type);
    }

    /// <summary>The slot's speed-up control: asks for the advert that takes 15 minutes off.</summary>
    public void SpeedUpChestTimer(int i)
    {
        if (!IsSlot(i, nameof(SpeedUpChestTimer))) return;
        AskQuestion(QuestionSpeedUp, () => ShowSpeedUpAdvert(i));
    }

    // The advert component takes these over; until it shows adverts there is never one to show.
    void ShowBreakFreeAdvert(int i) => _managerRewardAd.ShowBreakFree(i);

    void ShowSpeedUpAdvert(int i) => _managerRewardAd.ShowSpeedUpRew(i);

    void NoAdvert()
    {
        if (_timeEv.WarningInet is null)
        {
            Scene.Log.Error("the dialog telling that no advert is available is missing; the tap does nothing");
            return;
        }
        _timeEv.ShowQMethod(_timeEv.WarningInet);
    }

    void AskQuestion(GameObject? question, Action confirm)
    {
        if (question is null)
        {
            Scene.Log.Error("a chest question dialog is missing; the tap does nothing");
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
        if (button is null) Scene.Log.Error($"the question '{question.Name}' has no confirm button as the first child of its first child");
        return button;
    }

    public void closeQuestion() => CloseQuestion(QuestionYouWantToBreakFree);

    public void closeQuestionSpeedUp() => CloseQuestion(QuestionSpeedUp);

    void CloseQuestion(GameObject? question)
    {
        if (question is null) return;
        ConfirmOf(question)?.onClick.RemoveAllListeners();
        question.SetActive(false);
    }

    /// <summary>Hands out an unlocked chest's reward and empties its slot.</summary>
    public void OpenChest(int ind, int Type)
    {
        if (!IsSlot(ind, nameof(OpenChest)) || !ChestIsOpen[ind]) return;
        Progression.StatsUI.In(Scene)?.CountChest();
        _audio.PlayAudioChestOpen();
        if (Type == TypeOfChestIron) ChestRewardIron();
        else if (Type == TypeOfChestGold) ChestRewardGold();
        else
        {
            if (Type != TypeOfChestWood) Scene.Log.Error($"a chest of the unknown type {Type} pays the wooden chest's reward");
            ChestRewardWood();
        }
        ChestsList1TYPE[ind] = 0;
        StartCoroutine(TimeWait(ind));
        Show(At(ChestList1Slot, ind), true);
        Show(At(ChestsList1, ind), false);
    }

    /// <summary>The slot shows empty at once and becomes free a moment later, with no countdown left on.</summary>
    public IEnumerator TimeWait(int ind)
    {
        yield return Wait(EmptyingSeconds);
        if (!IsSlot(ind, nameof(TimeWait))) yield break;
        ChestIsOpen[ind] = false;
        ChestList1_BoolIsFull[ind] = false;
        TimerChestIsOn[ind] = false;
    }

    // ---------------------------------------------------------------- pages

    public void List1Open()
    {
        Show(List1, true);
        Show(List2, false);
    }

    public void List2Open()
    {
        Show(List1, false);
        Show(List2, true);
    }

    // ---------------------------------------------------------------- helpers

    bool IsSlot(int i, string operation)
    {
        if (i >= 0 && i < SlotCount) return true;
        Scene.Log.Error($"{operation}: there is no chest slot {i}; nothing happens");
        return false;
    }

    Label? ActionLabel(int i)
    {
        var button = At(ChestsList1Butt, i);
        return button is not null && button.gameObject.ChildCount > 0 ? button.gameObject.GetChild(0).GetComponent<Label>() : null;
    }

    static T? At<T>(T[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    static void SetText(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
