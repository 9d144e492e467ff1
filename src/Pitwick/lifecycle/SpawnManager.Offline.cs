namespace Pitwick.Lifecycle;

// The offline offer is its own class; these are the names the scene, the adverts and the tests use.
public sealed partial class SpawnManager
{
    OfflineIncome? _offline;

    /// <summary>The owner of the offline offer; made at first use, when the component is in its scene.</summary>
    internal OfflineIncome Offline => _offline ??= new OfflineIncome(Scene, this);

    /// <summary>The offer of this run (0 when none was made).</summary>
    public float OfflineOffer => _offline?.Offer ?? 0f;

    public void CalculateOfflineProfit() => Offline.Calculate();

    public void X1AFK(float inc)
    {
        Offline.Credit(inc);
        CloseAFK();
    }

    public void X2AFK(float inc)
    {
        Offline.Credit(2.0 * inc);
        CloseAFK();
    }

    public void CloseAFK() => Offline.Close();
}
