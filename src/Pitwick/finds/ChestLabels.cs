using System.Globalization;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Finds;

/// <summary>
/// What the chest panel shows: the counts, the key count, each slot's look and action label, the
/// countdowns, the attention marker and the two pages. Once a second while the panel shows it also
/// turns a slot whose countdown has run out into an open chest.
/// </summary>
public sealed class ChestLabels
{
    readonly ChestUI _c;
    readonly ChestSlotTable _slots;

    public ChestLabels(ChestUI chests, ChestSlotTable slots)
    {
        _c = chests;
        _slots = slots;
    }

    bool IsRussian => _c._loc.CurrentLanguage == LocalizationManager.Russian;

    /// <summary>A slot that has just received a chest: its chest and action show, its controls serve it.</summary>
    public void ShowPlaced(int i, int type)
    {
        Show(At(_c.ChestList1Slot, i), false);
        Show(At(_c.ChestsList1, i), true);
        Show(At(_c.ChestsList1TimerText, i), false);
        var action = At(_c.ChestsList1Butt, i);
        Show(action?.gameObject, true);

        int slot = i, kind = type;
        if (action is not null)
        {
            action.onClick.RemoveAllListeners();
            action.onClick.AddListener(() => _c.BreakOpenMeth(slot, kind));
        }
        if (At(_c.ChestsList1SpeedUpButt, i) is { } speedUp)
        {
            speedUp.onClick.RemoveAllListeners();
            speedUp.onClick.AddListener(() => _c.SpeedUpChestTimer(slot));
        }
        if (At(_c.ChestList1Image, i) is { } picture) picture.sprite = At(_c.ChestSprites, _slots.IsKnownType(type) ? type : _c.TypeOfChestWood);

        bool ru = IsRussian;
        SetText(ActionLabel(i), _slots.IsOpen(i) ? (ru ? "Взять" : "Get") : (ru ? "Взломать" : "Break Open"));
    }

    /// <summary>An opened slot shows empty at once.</summary>
    public void ShowEmpty(int i)
    {
        Show(At(_c.ChestList1Slot, i), true);
        Show(At(_c.ChestsList1, i), false);
    }

    /// <summary>The once-a-second tick: the attention marker, and while the panel shows its labels and the slots' states.</summary>
    public void Tick()
    {
        if (_c.PleaseCheckMyBump)
        {
            Show(_c.YelowBump, true);
            if (_c.YellowAnim is not null) _c.YellowAnim.enabled = true;
        }
        else if (_c.YelowBump is not null && _c.YelowBump.ActiveSelf)
        {
            _c.YelowBump.SetActive(false);
            if (_c.YellowAnim is not null) _c.YellowAnim.enabled = false;
        }

        if (_c.ChestPanel is not { ActiveInHierarchy: true }) return;

        SetText(_c.textKeyCount, Count(_c._keyCount));
        _c.PleaseCheckMyBump = (_c.WoodChestCount > 0 || _c.IronChestCount > 0 || _c.GoldChestCount > 0)
            && !(_slots.Count > 5 && _slots.IsFull(5));
        ShowCounts();

        bool ru = IsRussian;
        for (int i = 0; i < _slots.Count; i++)
        {
            var label = ActionLabel(i);
            if (_slots.IsCounting(i) || _c._keyCount < 1)
                SetText(label, _slots.IsOpen(i) ? (ru ? "Взять" : "Take") : (ru ? "Взломать" : "Break Open"));
            else
                SetText(label, ru ? "Открыть" : "Open");

            if (_slots.IsCounting(i) && _slots.TimeLeft(i) > 1f)
            {
                ShowCounting(i);
            }
            else if (_slots.IsCounting(i) && _slots.TimeLeft(i) <= 0.5f)
            {
                Show(At(_c.ChestsList1TimerText, i), false);
                Show(At(_c.ChestsList1Butt, i)?.gameObject, true);
                SetText(label, ru ? "Взять" : "Take");
                _slots.CountdownEnded(i);
                _c.PleaseCheckMyBump = true;
            }
        }
    }

    /// <summary>A counting slot shows its countdown in place of its action button.</summary>
    public void ShowCounting(int i)
    {
        var timerText = At(_c.ChestsList1TimerText, i);
        Show(timerText, true);
        Show(At(_c.ChestsList1Butt, i)?.gameObject, false);
        SetText(timerText?.GetComponent<Label>(), CountdownText(_slots.TimeLeft(i)));
    }

    /// <summary>Hours, minutes and seconds left, two digits each ("01:59:59").</summary>
    public static string CountdownText(float seconds)
    {
        // Whole seconds, so that 7199.7 s reads 01:59:59; clamped so no value can overflow.
        long total = float.IsFinite(seconds) ? (long)Math.Clamp(seconds, 0f, 8.64e9f) : 0L;
        var left = TimeSpan.FromSeconds(total);
        return string.Create(CultureInfo.InvariantCulture, $"{left.Hours:D2}:{left.Minutes:D2}:{left.Seconds:D2}");
    }

    public void ShowCounts()
    {
        SetText(_c.WoodChestCountText, Count(_c.WoodChestCount));
        SetText(_c.IronChestCountText, Count(_c.IronChestCount));
        SetText(_c.GoldChestCountText, Count(_c.GoldChestCount));
    }

    public void ShowSlotsPage()
    {
        Show(_c.List1, true);
        Show(_c.List2, false);
    }

    public void ShowOtherPage()
    {
        Show(_c.List1, false);
        Show(_c.List2, true);
    }

    Label? ActionLabel(int i)
    {
        var button = At(_c.ChestsList1Butt, i);
        return button is not null && button.gameObject.ChildCount > 0 ? button.gameObject.GetChild(0).GetComponent<Label>() : null;
    }

    // ---------------------------------------------------------------- helpers the chest classes share

    internal static T? At<T>(T[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    internal static void Show(GameObject? go, bool on) => go?.SetActive(on);

    internal static void SetText(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }

    // The counts the open panel shows every tick are small: their texts are made once.
    static readonly string[] s_counts = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    internal static string Count(int n) => (uint)n < (uint)s_counts.Length ? s_counts[n] : n.ToString(CultureInfo.InvariantCulture);
}
