using System.Collections;

namespace Pitwick.Events;

// The booster multiplier and the rescaling of the pieces already on the board.
public sealed partial class TimeEvents
{
    /// <summary>Recomputes the booster multiplier, then saves the whole game with the board.</summary>
    public void mnojiteli()
    {
        mnojitel = AppliedMultiplier();
        _spawnManager.SaveMethod(true);
    }

    /// <summary>
    /// After 0.09 s, sets the income and every piece to the multipliers in force. The owner of a
    /// multiplier has already changed it, so new pieces carry it at once; the pieces on the board
    /// follow here. Setting, not multiplying by <paramref name="v"/>, makes a piece dug in between
    /// or a second change before this runs harmless.
    /// </summary>
    public IEnumerator umnojitDirt(float v, bool InsideX100)
    {
        yield return Wait(0.09f);
        if (!ValidFactor(v, "multiply")) yield break;
        _spawnManager.RescaleToCurrentMultipliers();
    }

    /// <summary>After 0.05 s, the same as <see cref="umnojitDirt"/>: the old factor <paramref name="r"/> comes out of every piece.</summary>
    public IEnumerator razdelitDirt(float r, bool InsideX100)
    {
        yield return Wait(0.05f);
        if (!ValidFactor(r, "divide")) yield break;
        _spawnManager.RescaleToCurrentMultipliers();
    }

    /// <summary>Starts the multiply routine (what the callers of the pair use).</summary>
    public void StartUmnojit(float v, bool insideX100 = false) => StartCoroutine(umnojitDirt(v, insideX100));

    public void StartRazdelit(float r, bool insideX100 = false) => StartCoroutine(razdelitDirt(r, insideX100));

    // A zero, negative or endless factor is a caller's fault: the pieces stay as they are.
    bool ValidFactor(float f, string what)
    {
        if (float.IsFinite(f) && f > 0f) return true;
        Scene.Log.Error($"refused to {what} the pieces by {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return false;
    }
}
