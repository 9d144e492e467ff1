namespace Pitwick.Economy;

public sealed partial class PrefabMoney
{
    /// <summary>Called by the floating animation when it ends.</summary>
    public void OnEndAnimFloating() => _animator?.SetBool("Floating", false);
}
