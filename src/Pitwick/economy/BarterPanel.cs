using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Economy;

/// <summary>
/// The barter panel's face: the four bar counts, each shown beside its picture and flashing when a
/// trade changes it, and the six trades (three bars for one of the next kind, one for three back).
/// The counts live in <see cref="MoneyScore"/>, which makes the trades.
/// </summary>
public sealed class BarterPanel : Component
{
    public const int Copper = 0, Iron = 1, Silver = 2, Gold = 3;
    /// <summary>How long a changed count stays enlarged and coloured.</summary>
    public const float FlashSeconds = 0.6f;

    /// <summary>Trade t takes <c>Give</c> bars of <c>From</c> and gives <c>Get</c> bars of <c>To</c>.</summary>
    public static readonly IReadOnlyList<(int From, float Give, int To, float Get)> Trades =
    [
        (Copper, 3f, Iron, 1f), (Iron, 1f, Copper, 3f),
        (Iron, 3f, Silver, 1f), (Silver, 1f, Iron, 3f),
        (Silver, 3f, Gold, 1f), (Gold, 1f, Silver, 3f),
    ];

    public MoneyScore _money = null!;
    /// <summary>The count shown beside each metal's picture.</summary>
    public Label[] Counts = new Label[4];
    public Color ink = Color.White;
    public Color gained = new(120, 255, 120);
    public Color spent = new(255, 130, 110);

    readonly float[] _shown = [float.NaN, float.NaN, float.NaN, float.NaN];
    readonly float[] _flash = new float[4];
    readonly bool[] _rose = new bool[4];

    public float Count(int metal) => metal switch
    {
        Copper => _money.CooperCount,
        Iron => _money.IronCount,
        Silver => _money.SilverCount,
        _ => _money.GoldenCount,
    };

    /// <summary>Trade <paramref name="trade"/> has the bars it takes.</summary>
    public bool CanTrade(int trade) => trade >= 0 && trade < Trades.Count && Count(Trades[trade].From) >= Trades[trade].Give;

    /// <summary>Makes trade <paramref name="trade"/>; the counts show the result in the same frame.</summary>
    public void Trade(int trade)
    {
        switch (trade)
        {
            case 0: _money.Barter1for2(); break;
            case 1: _money.Barter2for1(); break;
            case 2: _money.Barter2for3(); break;
            case 3: _money.Barter3for2(); break;
            case 4: _money.Barter3for4(); break;
            case 5: _money.Barter4for3(); break;
            default: Scene.Log.Error($"there is no barter trade {trade}: nothing is exchanged"); return;
        }
        ShowCounts();
    }

    protected override void OnEnable() => ShowCounts(flash: false);

    protected override void Update()
    {
        ShowCounts();
        for (int m = 0; m < Counts.Length; m++)
        {
            if (_flash[m] <= 0f || Counts[m] is not { } label) continue;
            _flash[m] = Math.Max(0f, _flash[m] - Scene.Time.deltaTime);
            float u = _flash[m] / FlashSeconds;
            label.gameObject.LocalScale = new Vector3(1f + 0.35f * u, 1f + 0.35f * u, 1f);
            label.color = Color.Lerp(ink, _rose[m] ? gained : spent, u);
        }
    }

    /// <summary>Writes the counts that changed; with <paramref name="flash"/> a changed count flashes.</summary>
    public void ShowCounts(bool flash = true)
    {
        if (_money is null) return;
        for (int m = 0; m < Counts.Length; m++)
        {
            float count = Count(m);
            if (count == _shown[m] || Counts[m] is not { } label) continue;
            if (flash && float.IsFinite(_shown[m]))
            {
                _rose[m] = count > _shown[m];
                _flash[m] = FlashSeconds;
            }
            _shown[m] = count;
            label.text = prestijeUI.Short(count);
        }
    }
}
