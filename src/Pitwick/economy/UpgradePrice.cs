namespace Pitwick.Economy;

/// <summary>
/// Where an upgrade's price is kept and how it grows with each level bought: a float multiplied
/// by a factor (rounded as a float, once per level), or a whole number raised by a step.
/// </summary>
sealed class UpgradePrice
{
    readonly UpgradeRef<float>? _multiplied;
    readonly float _factor;
    readonly UpgradeRef<int>? _stepped;
    readonly int _step;

    UpgradePrice(UpgradeRef<float>? multiplied, float factor, UpgradeRef<int>? stepped, int step)
    {
        _multiplied = multiplied;
        _factor = factor;
        _stepped = stepped;
        _step = step;
    }

    public static UpgradePrice Times(UpgradeRef<float> field, float factor) => new(field, factor, null, 0);

    public static UpgradePrice Plus(UpgradeRef<int> field, int step) => new(null, 0f, field, step);

    public float Of(UpgradeUI upgrades) => _multiplied is { } field ? field(upgrades) : _stepped!(upgrades);

    public void Grow(UpgradeUI upgrades)
    {
        if (_multiplied is { } field) field(upgrades) *= _factor;
        else _stepped!(upgrades) += _step;
    }
}
