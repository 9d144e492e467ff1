using System.Globalization;
using System.Text;
using Pitwick.SceneSetup;

namespace Pitwick.Simulation;

/// <summary>The game's figures at one game minute of a simulation; <see cref="Open"/> false while the game was closed.</summary>
public readonly record struct MinuteRow(
    int Minute, double Seconds, bool Open, float Money, float Income, int Level, int Mineral,
    float Coins, float CoinsDue, int Prestiges, float Tokens, int Pickaxe, float Fossils,
    float Copper, float Iron, float Silver, float Gold)
{
    public const string Header =
        "minute,seconds,open,money,income,level,mineral,coins,coins_due,prestiges,tokens,pickaxe,fossils,copper,iron,silver,gold";

    /// <summary>The figures of the running game; the mineral is counted from 1 (Dirt) to 44, as the gallery does.</summary>
    public static MinuteRow Of(GameWorld w, int minute, double seconds, int prestiges) => new(
        minute, seconds, true, w.Money.moneyScore, w.Spawn._TickProfit, w.Level.Currentlvl, w.Gallery.MaxSeeLvlDirt + 1,
        w.Prestige._AllNatureCoinCount, w.Prestige._NatureCoinCount, prestiges, w.Prestige._MinerTokenCount,
        w.Smithy.EquippedPickaxe + 1, w.Money.fossilsScore, w.Money.CooperCount, w.Money.IronCount, w.Money.SilverCount,
        w.Money.GoldenCount);

    /// <summary>One CSV line; numbers in the shortest form that reads back exactly, whatever the machine's language.</summary>
    public void AppendTo(StringBuilder line)
    {
        var c = CultureInfo.InvariantCulture;
        line.Append(c, $"{Minute},{Seconds:F3},{(Open ? 1 : 0)},{Money},{Income},{Level},{Mineral},{Coins},{CoinsDue},");
        line.Append(c, $"{Prestiges},{Tokens},{Pickaxe},{Fossils},{Copper},{Iron},{Silver},{Gold}");
    }
}
