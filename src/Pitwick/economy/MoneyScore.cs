using System.Collections;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;

namespace Pitwick.Economy;

/// <summary>The player's currencies and the once-a-second income of the board.</summary>
public sealed class MoneyScore : Component
{
    /// <summary>Money: earned by the pieces, spent on the money upgrades.</summary>
    public float moneyScore;
    /// <summary>Money earned with the booster multiplier taken out, not yet turned into nature coins.</summary>
    public float moneyStaticCount;
    /// <summary>Fossils: spent on the fossil upgrades.</summary>
    public float fossilsScore;
    /// <summary>Copper bars.</summary>
    public float CooperCount;
    /// <summary>Iron bars.</summary>
    public float IronCount;
    /// <summary>Silver bars.</summary>
    public float SilverCount;
    /// <summary>Gold bars.</summary>
    public float GoldenCount;
    /// <summary>Potions; not stored, so every run starts with none.</summary>
    public float PotionCount;
    /// <summary>A found bar was credited: slide the bars counter into view.</summary>
    public bool IsGettingBar;

    // HUD counters.
    public Label moneyScoreText = null!;
    public Label fossilsScoreText = null!;
    public Label CooperCounttext = null!;
    public Label IronCounttext = null!;
    public Label SilverCounttext = null!;
    public Label GoldenCounttext = null!;
    public Label? PotionCounttext;

    /// <summary>The barter panel.</summary>
    public GameObject panelBarter = null!;
    /// <summary>The bars counter that slides in and out.</summary>
    public GameObject BarsOfBars = null!;
    /// <summary>Marker whose height is where the bars counter shows.</summary>
    public GameObject targetForBars = null!;
    /// <summary>Effect shown for a while after a dig-down.</summary>
    public GameObject particleKakahi = null!;
    /// <summary>Scene slot; nothing reads it.</summary>
    public Template? _prefabNumber;
    /// <summary>Scene slot; nothing reads it.</summary>
    public Animator? otherAnimator;

    /// <summary>The money numbers' animators of the current income tick.</summary>
    internal List<Animator> animlist = new();

    internal SpawnManager _manager = null!;
    internal TimeEvents _timeEvents = null!;
    internal QuestUI _quest = null!;

    readonly List<Animator> _animCopy = new();
    // The counters' texts, in the order of RefreshLabels; each is made again only when its amount moves.
    readonly AmountText[] _counterTexts = [new(), new(), new(), new(), new(), new(), new()];
    // The ticks' animators whose floating is still to end, oldest first; the lists are kept for the next ticks.
    readonly Queue<List<Animator>> _floating = new();
    readonly Stack<List<Animator>> _floatingBatches = new();
    Action? _endFloating;

    // The income tick, the counter labels, the barter and the bars strip.

    protected override void Start()
    {
        StartCoroutine(BarsGoAndAway());
        StartCoroutine(WaitOneSecond());
        StartCoroutine(EnumUpdMoney());
    }

    /// <summary>Refreshes the seven counters at once and then every second.</summary>
    public IEnumerator EnumUpdMoney()
    {
        while (true)
        {
            RefreshLabels();
            yield return Wait(1f);
        }
    }

    /// <summary>Shows the counters now: whoever just changed an amount the player is looking at calls this.</summary>
    public void ShowMoney() => RefreshLabels();

    internal void RefreshLabels()
    {
        var t = _counterTexts;
        t[0].Show(CooperCounttext, CooperCount);
        t[1].Show(IronCounttext, IronCount);
        t[2].Show(SilverCounttext, SilverCount);
        t[3].Show(GoldenCounttext, GoldenCount);
        t[4].Show(PotionCounttext, PotionCount);
        t[5].Show(moneyScoreText, moneyScore);
        t[6].Show(fossilsScoreText, fossilsScore);
    }

    /// <summary>The endless income routine: one tick every second, the first a second after start.</summary>
    public IEnumerator WaitOneSecond()
    {
        while (true)
        {
            yield return Wait(1f);
            AnimationFloating();
        }
    }

    /// <summary>One income tick: every piece's value goes to money, shown as "+" over the piece.</summary>
    public void AnimationFloating()
    {
        var numbers = _manager._listOfFloatingNum;
        float booster = _timeEvents.mnojitel;
        double earned = 0;
        for (int i = 0; i < numbers.Count; i++)
        {
            var number = numbers[i];
            // The same pieces that the income counter sums.
            var piece = Lifecycle.SpawnManager.PieceOf(number);
            if (piece is null) continue;
            float v = piece._prefabLevelMoneyValue;
            if (number._animator is not null) animlist.Add(number._animator);
            number.IncomeText.Show(number.moneyText, v);
            moneyScore += v;
            moneyStaticCount += v / booster;
            earned += v;
        }
        Progression.StatsUI.In(Scene)?.Earn(earned);
        _animCopy.Clear();
        _animCopy.AddRange(animlist);
        var batch = _floatingBatches.Count > 0 ? _floatingBatches.Pop() : new List<Animator>();
        foreach (var anim in _animCopy)
        {
            if (!anim.Exists) continue;
            anim.SetBool("Floating", true);
            batch.Add(anim);
        }
        // One scheduled call for the tick's animators instead of a WaitHalfSecond routine each: they
        // would all wake at this same time, one after the other in start order, so nothing could run
        // between them; a call reuses its timer entry, where every routine was a new object.
        if (batch.Count > 0)
        {
            _floating.Enqueue(batch);
            Invoke(nameof(EndFloating), _endFloating ??= EndFloating, 0.9f);
        }
        else
        {
            _floatingBatches.Push(batch);
        }

        animlist.Clear();
    }

    // Calls of one delay come due in the order they were made: the oldest batch ends first.
    void EndFloating()
    {
        if (!_floating.TryDequeue(out var batch)) return;
        foreach (var animator in batch)
            if (animator.Exists) animator.SetBool("Floating", false);
        batch.Clear();
        _floatingBatches.Push(batch);
    }

    public IEnumerator WaitHalfSecond(Animator animator)
    {
        yield return Wait(0.9f);
        if (animator.Exists) animator.SetBool("Floating", false);
    }

    /// <summary>Pays one nature coin out of the unboosted earnings; nothing is taken when they fall short.</summary>
    internal bool TakeEarned(float coinPrice)
    {
        if (!(moneyStaticCount >= coinPrice)) return false;
        moneyStaticCount -= coinPrice;
        return true;
    }

    /// <summary>A prestige reset: the money and the earnings towards the next nature coin start again from nothing.</summary>
    internal void ClearForPrestige()
    {
        moneyStaticCount = 0f;
        moneyScore = 0f;
        ShowMoney();
    }

    public void Barter1for2() => Barter(ref CooperCount, 3f, ref IronCount, 1f);
    public void Barter2for1() => Barter(ref IronCount, 1f, ref CooperCount, 3f);
    public void Barter2for3() => Barter(ref IronCount, 3f, ref SilverCount, 1f);
    public void Barter3for2() => Barter(ref SilverCount, 1f, ref IronCount, 3f);
    public void Barter3for4() => Barter(ref SilverCount, 3f, ref GoldenCount, 1f);
    public void Barter4for3() => Barter(ref GoldenCount, 1f, ref SilverCount, 3f);

    void Barter(ref float from, float give, ref float to, float get)
    {
        if (!(from >= give)) return;
        ExchangeCounted();
        from -= give;
        to += get;
        ShowMoney();
    }

    /// <summary>Every exchange counts towards the exchange quest (which also plays the coins sound).</summary>
    void ExchangeCounted() => _quest.ExpBars();

    public void OpenBarter() => _timeEvents.OpenPanel(panelBarter);

    public void CloseBarter() => _timeEvents.ClosePanel(panelBarter);

    /// <summary>Slides the bars strip into view for a few seconds whenever a bar was found.</summary>
    public IEnumerator BarsGoAndAway()
    {
        while (true)
        {
            yield return Wait(1f);
            if (!IsGettingBar || BarsOfBars is null || targetForBars is null) continue;
            BarsOfBars.KillTweens();
            BarsOfBars.TweenMoveY(targetForBars.Position.Y, 1f);
            yield return Wait(5f);
            BarsOfBars.TweenMoveY(targetForBars.Position.Y + 4f, 2f);
            IsGettingBar = false;
        }
    }

    /// <summary>Shows the dig-down effect for ten seconds.</summary>
    public IEnumerator ParticleKaakhi()
    {
        particleKakahi.SetActive(true);
        yield return Wait(10f);
        particleKakahi.SetActive(false);
    }
}
