using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Economy;

/// <summary>The floating money number riding on every piece.</summary>
public sealed class PrefabMoney : Component
{
    /// <summary>Shows "+" and the piece's income.</summary>
    public Label moneyText = null!;
    /// <summary>Plays the floating animation while its bool "Floating" is true.</summary>
    public Animator _animator = null!;
    /// <summary>Seconds; nothing reads it.</summary>
    public float _destroyTime = 0.9f;

    /// <summary>The "+" text of the income shown, made again only when the income changes.</summary>
    internal AmountText IncomeText { get; } = new("+");

    /// <summary>Called by the floating animation when it ends.</summary>
    public void OnEndAnimFloating() => _animator?.SetBool("Floating", false);
}
