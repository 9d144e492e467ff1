using System.Collections;
using System.Globalization;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Progression;

/// <summary>
/// The quest list: its rows built in the current language, refreshed once a second while the panel
/// shows (offering one claim at a time), and what a row shows of its quest.
/// </summary>
public sealed class QuestList
{
    readonly QuestUI _q;
    readonly QuestProgress _progress;

    public QuestList(QuestUI quests, QuestProgress progress)
    {
        _q = quests;
        _progress = progress;
    }

    /// <summary>
    /// Builds the ten rows in the current language. A quest keeps the target it holds (the one its
    /// last claim set, restored with the game); only a quest without one gets its target on building.
    /// </summary>
    public void Build()
    {
        // Two language changes close together start two rebuilds; the list must still hold one row per quest.
        RemoveRows();
        var template = _q.prefabCellQ;
        var content = _q.ContentTransform;
        if (template is null || content is null || !content.Exists)
        {
            _q.Scene.Log.Error("the quest list has no row template or no place for its rows: it stays empty");
            _q.IsChangingLan = false;
            return;
        }
        int count = _progress.Count;
        for (int i = 0; i < count; i++)
        {
            var go = _q.Scene.Instantiate(template, content, content.Position);
            _q.ListOfCells.Add(go);
            var row = go.GetComponent<QuestCellIndexator>();
            if (row is null)
            {
                _q.Scene.Log.Error($"the quest row template '{template.Name}' has no row component: quest {i} shows nothing");
                continue;
            }
            row.IndexQ = i;
            _progress.CheckStored(i);
            int level = _progress.Level(i);
            _progress.GiveTargetIfNone(i);
            SetQuestText(row, i, afterClaim: false);
            ShowProgress(row, i);
            ShowStars(level, row);
            ShowRewardLabels(row, i, level + 1);

            var r = QuestTable.Rewards[i];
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
        _q.IsChangingLan = false;
    }

    void RemoveRows()
    {
        foreach (var row in _q.ListOfCells) _q.Destroy(row);
        _q.ListOfCells.Clear();
    }

    // One wait shared by every run: the refresh lasts the whole game and should leave no garbage behind.
    static readonly Wait s_refreshWait = new(1f);

    /// <summary>The refresh: at once, then every second for the whole game, while the panel shows and no rebuild runs.</summary>
    public IEnumerator RefreshLoop()
    {
        while (true)
        {
            if (!_q.IsChangingLan && _q.QuestPanel is { ActiveInHierarchy: true }) _q.Update1();
            yield return s_refreshWait;
        }
    }

    /// <summary>
    /// Refreshes every row's bar, progress and target, and offers one claim: the first quest in list
    /// order that has reached its target and shows no claim yet gets its claim button; the others wait
    /// for the next run.
    /// </summary>
    public void Refresh()
    {
        int count = Math.Min(_progress.Count, _q.ListOfCells.Count);
        bool offered = false;
        for (int i = 0; i < count; i++)
        {
            var row = RowAt(i);
            if (row is null) continue;
            _progress.CheckStored(i);
            _progress.CheckTarget(i);
            ShowProgress(row, i);
            var claim = row.Butt;
            if (!offered && claim is not null && _progress.Reached(i) && !claim.gameObject.ActiveSelf && _progress.Level(i) < QuestTable.MaxLevel)
            {
                claim.gameObject.SetActive(true);
                claim.onClick.RemoveAllListeners();
                int quest = i;
                claim.onClick.AddListener(() => _q.GetRewardMethod(quest));
                offered = true;
                continue;
            }
            if (_progress.IsComplete(i))
            {
                Show(row.XP?.gameObject, false);
                Show(row.Copp?.gameObject, false);
                Show(row.Shell?.gameObject, false);
                Show(row.Potion?.gameObject, false);
                Show(row.Bar?.gameObject.Parent, false);
            }
        }
    }

    /// <summary>Every row's bar, progress and target as they stand, without offering a claim (the panel opening).</summary>
    public void ShowAllProgress()
    {
        int count = Math.Min(_progress.Count, _q.ListOfCells.Count);
        for (int i = 0; i < count; i++)
        {
            if (RowAt(i) is not { } row) continue;
            _progress.CheckStored(i);
            _progress.CheckTarget(i);
            ShowProgress(row, i);
        }
    }

    // ---------------------------------------------------------------- one row

    public QuestCellIndexator? RowAt(int i)
    {
        if (i >= _q.ListOfCells.Count) return null;
        var go = _q.ListOfCells[i];
        return go is not null && go.Exists ? go.GetComponent<QuestCellIndexator>() : null;
    }

    /// <summary>Fills the first <paramref name="ind"/> stars; with all five the row says it is complete.</summary>
    public void ShowStars(int ind, QuestCellIndexator row)
    {
        for (int s = 0; s < row.Stars.Length; s++)
            if (row.Stars[s] is { } star) star.sprite = At(_q.StarsSprites, s < ind ? 1 : 0);
        if (ind == QuestTable.MaxLevel) Show(row.CompleteText?.gameObject, true);
    }

    public void SetQuestText(QuestCellIndexator row, int i, bool afterClaim)
    {
        // In a language without quest texts the row keeps its template's text.
        string? text = QuestTable.QuestText(i, _q._locMan?.CurrentLanguage ?? "", _progress.Target(i), afterClaim);
        if (text is not null && row.TextQuest is not null) row.TextQuest.text = text;
    }

    public void ShowProgress(QuestCellIndexator row, int i)
    {
        float target = _progress.Target(i);
        float fill = target > 0f ? _progress.Progress(i) / target : 1f;
        if (row.Bar is not null) row.Bar.fillAmount = float.IsFinite(fill) ? Math.Clamp(fill, 0f, 1f) : 0f;
        if (row.textBar is not null) row.textBar.text = QuestTable.Num(_progress.Progress(i)) + "/" + QuestTable.Num(target);
    }

    public void ShowRewardLabels(QuestCellIndexator row, int i, int k)
    {
        var r = QuestTable.Rewards[i];
        SetIconLabel(row.XP, "+" + (r.Xp * k).ToString(CultureInfo.InvariantCulture));
        SetIconLabel(row.Copp, "+" + (r.Third * k).ToString(CultureInfo.InvariantCulture));
        SetIconLabel(row.Shell, "+" + (r.Shell * k).ToString(CultureInfo.InvariantCulture));
    }

    public static void HideClaim(QuestCellIndexator row)
    {
        if (row.Butt is null) return;
        row.Butt.gameObject.SetActive(false);
        row.Butt.onClick.RemoveAllListeners();
    }

    /// <summary>The picture of the quest's third reward: the bar or the chest kind it pays.</summary>
    Sprite? ThirdRewardPicture(QuestTable.Reward r)
    {
        if (r.Copp > 0) return At(_q.BarsSprites, 0);
        if (r.Iron > 0) return At(_q.BarsSprites, 1);
        if (r.WoodChest > 0) return At(_q.ChestSprites, 0);
        if (r.IronChest > 0) return At(_q.ChestSprites, 1);
        if (r.GoldChest > 0) return At(_q.ChestSprites, 2);
        return null;
    }

    static void SetIconLabel(Image? icon, string text)
    {
        if (icon is null || icon.gameObject.ChildCount == 0) return;
        if (icon.gameObject.GetChild(0).GetComponent<Label>() is { } label) label.text = text;
    }

    static void Show(GameObject? go, bool on)
    {
        if (go is not null && go.ActiveSelf != on) go.SetActive(on);
    }

    static T? At<T>(T[]? list, int i) where T : class => list is not null && i >= 0 && i < list.Length ? list[i] : null;
}
