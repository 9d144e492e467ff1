using System.Collections;

namespace Pitwick.Events;

// The booster multiplier and the rescaling of the pieces already on the board.
public sealed partial class TimeEvents
{
    /// <summary>Recomputes the booster multiplier, then saves the whole game with the board.</summary>
    public void mnojiteli()
    {
        float income = x2BoostShow ? 2f : x3BoostShow ? 3f : x5BoostShow ? 5f : 0f;
        mnojitel = x100BoostShow ? 100f + income : income > 0f ? income : 1f;
        _spawnManager.SaveMethod(true);
    }

    /// <summary>After 0.09 s, multiplies the income and every piece by <paramref name="v"/>.</summary>
    public IEnumerator umnojitDirt(float v, bool InsideX100)
    {
        yield return Wait(0.09f);
        if (!ValidFactor(v, "multiply")) yield break;
        float k = x100BoostShow && !InsideX100 ? (v + 100f) / 100f : v;
        Rescale(p => x100BoostShow && !InsideX100 ? p / 100f * (v + 100f) : p * v, t => x100BoostShow && !InsideX100 ? t / 100f * (v + 100f) : t * k);
    }

    /// <summary>After 0.05 s, divides the income and every piece by <paramref name="r"/>.</summary>
    public IEnumerator razdelitDirt(float r, bool InsideX100)
    {
        yield return Wait(0.05f);
        if (!ValidFactor(r, "divide")) yield break;
        bool beside = x100BoostShow && !InsideX100;
        Rescale(p => beside ? p / (r + 100f) * 100f : p / r, t => beside ? t / (r + 100f) * 100f : t / r);
    }

    /// <summary>Starts the multiply routine (what the callers of the pair use).</summary>
    public void StartUmnojit(float v, bool insideX100 = false) => StartCoroutine(umnojitDirt(v, insideX100));

    public void StartRazdelit(float r, bool insideX100 = false) => StartCoroutine(razdelitDirt(r, insideX100));

    // A zero, negative or endless factor would make every piece worth nothing or infinity.
    bool ValidFactor(float f, string what)
    {
        if (float.IsFinite(f) && f > 0f) return true;
        Scene.Log.Error($"refused to {what} the pieces by {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return false;
    }

    void Rescale(Func<float, float> piece, Func<float, float> tick)
    {
        var sm = _spawnManager;
        sm._TickProfit = tick(sm._TickProfit);
        foreach (var d in sm._dirts)
        {
            float value = piece(d._prefabLevelMoneyValue);
            d._prefabLevelMoneyValue = value;
            d._currentValue = value;
        }
    }
}
