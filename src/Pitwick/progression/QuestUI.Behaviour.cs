using System.Collections;
using System.Globalization;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.Progression;

// The quest list: built in the current language, refreshed once a second while the panel shows,
// and the claim that pays a quest and gives it its next star.
public sealed partial class QuestUI
{
    /// <summary>The quest panel: the first child of this component's object.</summary>
    public GameObject? QuestPanel => gameObject.ChildCount > 0 ? gameObject.GetChild(0) : null;

    /// <summary>Quests that every state array can hold (10 unless a record was damaged).</summary>
    int QuestCount => Math.Min(Math.Min(CellsCount, Rewards.Count),
        Math.Min(Math.Min(LvlCellList.Length, CurrExpList.Length), Math.Min(MaxExpList.Length, IsComplete.Length)));

    // The load has put the stored quests back by now: the list is built from them.
    protected override void Start()
    {
        QuestGridMethod();
        StartCoroutine(EnumUpdateQuest());
    }

    /// <summary>
    /// Builds the ten rows in the current language. A quest keeps the target it holds (the one its
    /// last claim set, restored with the game); only a quest without one gets its target on building.
    /// </summary>
    public void QuestGridMethod()
    {
        // Two language changes close together start two rebuilds; the list must still hold one row per quest.
        RemoveRows();
        if (prefabCellQ is null || ContentTransform is null || !ContentTransform.Exists)
        {
            Scene.Log.Error("the quest list has no row template or no place for its rows: it stays empty");
            IsChangingLan = false;
            return;
        }
        int count = QuestCount;
        for (int i = 0; i < count; i++)
        {
            var go = Scene.Instantiate(prefabCellQ, ContentTransform, ContentTransform.Position);
            ListOfCells.Add(go);
            var row = go.GetComponent<QuestCellIndexator>();
            if (row is null)
            {
                Scene.Log.Error($"the quest row template '{prefabCellQ.Name}' has no row component: quest {i} shows nothing");
                continue;
            }
            row.IndexQ = i;
            CheckStoredQuest(i);
            int level = LvlCellList[i];
            // Rebuilding must not move the goal the player is working towards.
            if (!HasTarget(i)) MaxExpList[i] = TargetOnBuilding(i, level);
            SetQuestText(row, i, afterClaim: false);
            ShowProgress(row, i);
            StarsMeth(level, row);
            ShowRewardLabels(row, i, level + 1);

            var r = Rewards[i];
            row.xp = r.Xp;
            row.shell = r.Shell;
            row.copp = r.Copp;
            row.iron = r.Iron;
            row.woodChest = r.WoodChest;
            row.ironChest = r.IronChest;
            row.goldChest = r.GoldChest;
            row.gold = 0;
            row.potion = 0;
            if (row.Copp is not null) row.Copp.sprite = ThirdRewardPicture(r);
            Show(row.Potion?.gameObject, false);
            Show(row.Copp?.gameObject, true);
        }
        IsChangingLan = false;
    }

    void RemoveRows()
    {
        foreach (var row in ListOfCells) Destroy(row);
        ListOfCells.Clear();
    }

    // One wait shared by every run: the refresh lasts the whole game and should leave no garbage behind.
    static readonly Wait s_refreshWait = new(1f);

    /// <summary>The refresh: at once, then every second for the whole game, while the panel shows and no rebuild runs.</summary>
    public IEnumerator EnumUpdateQuest()
    {
        while (true)
        {
            if (!IsChangingLan && QuestPanel is { ActiveInHierarchy: true }) Update1();
            yield return s_refreshWait;
        }
    }

    /// <summary>
    /// Refreshes the bars and offers one claim: the first quest in list order that has reached its
    /// target gets its claim button, and the rows after it wait for the next run.
    /// </summary>
    public void Update1()
    {
        int count = Math.Min(QuestCount, ListOfCells.Count);
        for (int i = 0; i < count; i++)
        {
            var row = RowAt(i);
            if (row is null) continue;
            CheckStoredQuest(i);
            CheckTarget(i);
            ShowProgress(row, i);
            var claim = row.Butt;
            if (claim is not null && CurrExpList[i] >= MaxExpList[i] && !claim.gameObject.ActiveSelf && LvlCellList[i] < MaxLevel)
            {
                claim.gameObject.SetActive(true);
                claim.onClick.RemoveAllListeners();
                int quest = i;
                claim.onClick.AddListener(() => GetRewardMethod(quest));
                return;
            }
            if (IsComplete[i])
            {
                Show(row.XP?.gameObject, false);
                Show(row.Copp?.gameObject, false);
                Show(row.Shell?.gameObject, false);
                Show(row.Potion?.gameObject, false);
                Show(row.Bar?.gameObject.Parent, false);
            }
            else ShowProgress(row, i);
        }
    }

    /// <summary>Claims quest <paramref name="i"/>: pays its rewards × (level + 1), adds a star and sets the next target.</summary>
    public void GetRewardMethod(int i)
    {
        if (i < 0 || i >= QuestCount)
        {
            Scene.Log.Error($"there is no quest {i} to claim");
            return;
        }
        var row = RowAt(i);
        if (row is null)
        {
            Scene.Log.Error($"quest {i} has no row: nothing is claimed");
            return;
        }
        int level = LvlCellList[i];
        if (level >= MaxLevel)
        {
            Scene.Log.Error($"quest {i} already has all its stars: nothing is claimed");
            HideClaim(row);
            return;
        }
        CheckStoredQuest(i);
        CheckTarget(i);
        // A button left standing (a cloud load, a claim of the same quest) must not pay for progress that is gone.
        if (!(CurrExpList[i] >= MaxExpList[i]))
        {
            Scene.Log.Info($"quest {i} no longer holds its target ({Num(CurrExpList[i])}/{Num(MaxExpList[i])}): nothing is claimed");
            HideClaim(row);
            ShowProgress(row, i);
            return;
        }

        _audio?.PlayAudioQuest();
        int k = level + 1;
        _moneyScore.CooperCount += row.copp * k;
        _moneyScore.fossilsScore += row.shell * k;
        _lvlMan.CurrentEXP += row.xp * k;
        _moneyScore.IronCount += row.iron * k;
        _moneyScore.GoldenCount += row.gold * k;
        _moneyScore.PotionCount += row.potion * k;
        _chestUI.WoodChestCount += row.woodChest * k;
        _chestUI.IronChestCount += row.ironChest * k;
        _chestUI.GoldChestCount += row.goldChest * k;

        int next = level + 1;
        LvlCellList[i] = next;
        StarsMeth(next, row);
        if (next < MaxLevel)
        {
            ShowRewardLabels(row, i, next + 1);
            ShowProgress(row, i);
        }
        else IsComplete[i] = true;
        HideClaim(row);
        // What was counted beyond the target carries over to the next one.
        CurrExpList[i] -= MaxExpList[i];
        MaxExpList[i] = TargetAfterClaim(i, next);
        SetQuestText(row, i, afterClaim: true);
    }

    /// <summary>Fills the first <paramref name="ind"/> stars; with all five the row says it is complete.</summary>
    public void StarsMeth(int ind, QuestCellIndexator row)
    {
        for (int s = 0; s < row.Stars.Length; s++)
            if (row.Stars[s] is { } star) star.sprite = At(StarsSprites, s < ind ? 1 : 0);
        if (ind == MaxLevel) Show(row.CompleteText?.gameObject, true);
    }

    public void OpenPanelQ()
    {
        if (QuestPanel is { } panel) timeEvents.OpenPanel(panel);
    }

    public void ClosePanelQ()
    {
        if (QuestPanel is { } panel) timeEvents.ClosePanel(panel);
    }

    QuestCellIndexator? RowAt(int i)
    {
        if (i >= ListOfCells.Count) return null;
        var go = ListOfCells[i];
        return go is not null && go.Exists ? go.GetComponent<QuestCellIndexator>() : null;
    }

    void SetQuestText(QuestCellIndexator row, int i, bool afterClaim)
    {
        // In a language without quest texts the row keeps its template's text.
        string? text = QuestText(i, _locMan?.CurrentLanguage ?? "", MaxExpList[i], afterClaim);
        if (text is not null && row.TextQuest is not null) row.TextQuest.text = text;
    }

    void ShowProgress(QuestCellIndexator row, int i)
    {
        float target = MaxExpList[i];
        float fill = target > 0f ? CurrExpList[i] / target : 1f;
        if (row.Bar is not null) row.Bar.fillAmount = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
        if (row.textBar is not null) row.textBar.text = Num(CurrExpList[i]) + "/" + Num(target);
    }

    void ShowRewardLabels(QuestCellIndexator row, int i, int k)
    {
        var r = Rewards[i];
        SetIconLabel(row.XP, "+" + (r.Xp * k).ToString(CultureInfo.InvariantCulture));
        SetIconLabel(row.Copp, "+" + (r.Third * k).ToString(CultureInfo.InvariantCulture));
        SetIconLabel(row.Shell, "+" + (r.Shell * k).ToString(CultureInfo.InvariantCulture));
    }

    static void SetIconLabel(Image? icon, string text)
    {
        if (icon is null || icon.gameObject.ChildCount == 0) return;
        if (icon.gameObject.GetChild(0).GetComponent<Label>() is { } label) label.text = text;
    }

    static void HideClaim(QuestCellIndexator row)
    {
        if (row.Butt is null) return;
        row.Butt.gameObject.SetActive(false);
        row.Butt.onClick.RemoveAllListeners();
    }

    static void Show(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }

    /// <summary>A damaged record must not leave a quest that can never be claimed or shows nonsense.</summary>
    void CheckStoredQuest(int i)
    {
        int level = LvlCellList[i];
        if (level < 0 || level > MaxLevel)
        {
            int kept = Math.Clamp(level, 0, MaxLevel);
            Scene.Log.Error($"quest {i} was stored at level {level.ToString(CultureInfo.InvariantCulture)}, outside 0..{MaxLevel}: it continues at level {kept}");
            LvlCellList[i] = kept;
        }
        if (!float.IsFinite(CurrExpList[i]))
        {
            Scene.Log.Error($"quest {i} was stored with the progress {CurrExpList[i].ToString(CultureInfo.InvariantCulture)}: it counts again from 0");
            CurrExpList[i] = 0f;
        }
    }

    bool HasTarget(int i) => float.IsFinite(MaxExpList[i]) && MaxExpList[i] > 0f;

    /// <summary>A target that is not a positive number (a damaged cloud copy) would pay a claim every second.</summary>
    void CheckTarget(int i)
    {
        float target = MaxExpList[i];
        if (HasTarget(i)) return;
        float fixedTarget = TargetOnBuilding(i, LvlCellList[i]);
        Scene.Log.Error($"quest {i} had the target {target.ToString(CultureInfo.InvariantCulture)}: it becomes {Num(fixedTarget)}");
        MaxExpList[i] = fixedTarget;
    }
}
