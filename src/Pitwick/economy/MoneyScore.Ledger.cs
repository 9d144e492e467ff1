using System.Collections;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Economy;

// The income tick, the counter labels, the barter and the bars strip.
public sealed partial class MoneyScore
{
    readonly List<Animator> _animCopy = new();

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

    internal void RefreshLabels()
    {
        SetText(CooperCounttext, CooperCount);
        SetText(IronCounttext, IronCount);
        SetText(SilverCounttext, SilverCount);
        SetText(GoldenCounttext, GoldenCount);
        SetText(PotionCounttext, PotionCount);
        SetText(moneyScoreText, moneyScore);
        SetText(fossilsScoreText, fossilsScore);
    }

    static void SetText(Platform.UI.Label? label, float amount)
    {
        if (label is not null) label.text = FormatNumsHelper.FormatNum(amount);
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
        for (int i = 0; i < numbers.Count; i++)
        {
            var number = numbers[i];
            // The same pieces that the income counter sums.
            var piece = Lifecycle.SpawnManager.PieceOf(number);
            if (piece is null) continue;
            float v = piece._prefabLevelMoneyValue;
            if (number._animator is not null) animlist.Add(number._animator);
            if (number.moneyText is not null) number.moneyText.text = "+" + FormatNumsHelper.FormatNum(v);
            moneyScore += v;
            moneyStaticCount += v / booster;
        }
        _animCopy.Clear();
        _animCopy.AddRange(animlist);
        foreach (var anim in _animCopy)
        {
            if (!anim.Exists) continue;
            anim.SetBool("Floating", true);
            StartCoroutine(WaitHalfSecond(anim));
        }
        animlist.Clear();
    }

    public IEnumerator WaitHalfSecond(Animator animator)
    {
        yield return Wait(0.9f);
        if (animator.Exists) animator.SetBool("Floating", false);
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
