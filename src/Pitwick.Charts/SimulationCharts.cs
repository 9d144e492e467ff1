using ScottPlot;
using ScottPlot.TickGenerators;

namespace Pitwick.Charts;

/// <summary>
/// The simulator's pictures: money and income on a log scale, and the highest mineral, over game
/// hours, with the prestiges, tokens, pickaxes and purchases marked where they happened.
/// </summary>
public static class SimulationCharts
{
    public const int Width = 1400, Height = 620;

    static readonly (string Kind, string Legend, Color Color)[] Lines =
    [
        ("prestige", "prestige", Colors.SeaGreen),
        ("token", "miner token", Colors.MediumPurple),
        ("pickaxe", "new pickaxe", Colors.DarkOrange),
    ];

    /// <summary>Money and income per second on a log scale; purchases as small marks on the money line.</summary>
    public static void MoneyAndIncome(string path, string title, double[] hours, double[] money, double[] income,
        IReadOnlyList<ChartMark> marks)
    {
        var plot = NewPlot(title, "money, income per second (log scale)");
        var moneyLine = plot.Add.ScatterLine(hours, Log(money));
        moneyLine.LegendText = "money";
        moneyLine.Color = Colors.SteelBlue;
        moneyLine.LineWidth = 2;
        var incomeLine = plot.Add.ScatterLine(hours, Log(income));
        incomeLine.LegendText = "income per second";
        incomeLine.Color = Colors.FireBrick;
        incomeLine.LineWidth = 2;

        var bought = marks.Where(m => m.Kind == "upgrade").Select(m => m.Hours).ToArray();
        if (bought.Length is > 0 and <= MaxOnLine)
        {
            var logMoney = Log(money);
            var at = bought.Select(h => Interpolate(hours, logMoney, h)).ToArray();
            var points = plot.Add.Markers(bought, at, MarkerShape.FilledTriangleDown, 6, Colors.Gray.WithAlpha(0.7));
            points.LegendText = $"upgrade bought ({bought.Length})";
        }
        double top = Math.Ceiling(Math.Max(1, Math.Max(Max(Log(money)), Max(Log(income))))) + 1;
        MarkLines(plot, marks, top, purchases: true);
        plot.Axes.Left.TickGenerator = new NumericAutomatic
        {
            IntegerTicksOnly = true,
            MinorTickGenerator = new LogMinorTickGenerator(),
            LabelFormatter = y => y == 0 ? "1" : $"1e{y:0}",
        };
        plot.Axes.SetLimitsY(0, top);
        Save(plot, hours, path);
    }

    /// <summary>The highest mineral reached (1 to 44) as a step line.</summary>
    public static void Minerals(string path, string title, double[] hours, double[] mineral, IReadOnlyList<ChartMark> marks)
    {
        var plot = NewPlot(title, "highest mineral (1 Dirt ... 44 Tourmaline)");
        var line = plot.Add.ScatterLine(hours, mineral);
        line.ConnectStyle = ConnectStyle.StepHorizontal;
        line.LegendText = "highest mineral";
        line.Color = Colors.SteelBlue;
        line.LineWidth = 2;
        var found = marks.Where(m => m.Kind == "mineral").Select(m => m.Hours).ToArray();
        if (found.Length > 0)
        {
            var at = found.Select(h => StepAt(hours, mineral, h)).ToArray();
            var points = plot.Add.Markers(found, at, MarkerShape.FilledCircle, 5, Colors.SteelBlue);
            points.LegendText = "new mineral";
        }
        MarkLines(plot, marks, 48);
        plot.Axes.Left.TickGenerator = new NumericAutomatic { IntegerTicksOnly = true };
        plot.Axes.SetLimitsY(0, 48);
        Save(plot, hours, path);
    }

    static Plot NewPlot(string title, string yLabel)
    {
        var plot = new Plot();
        // A face every Linux desktop and CI machine here has; the library's default may not exist.
        plot.Font.Set("DejaVu Sans");
        plot.Title(title);
        plot.XLabel("game hours");
        plot.YLabel(yLabel);
        return plot;
    }

    /// <summary>Most lines one kind of mark may draw; past it the marks become a strip of ticks along the top.</summary>
    public const int MaxLines = 30;
    /// <summary>Most purchases marked on the money line; past it they become a strip too.</summary>
    public const int MaxOnLine = 200;

    static void MarkLines(Plot plot, IReadOnlyList<ChartMark> marks, double top, bool purchases = false)
    {
        int strip = 0;
        var kinds = purchases ? Lines.Prepend(("upgrade", "upgrade bought", Colors.Gray)) : Lines;
        foreach (var (kind, legend, color) in kinds)
        {
            var at = marks.Where(m => m.Kind == kind).Select(m => m.Hours).ToArray();
            if (at.Length == 0) continue;
            // Purchases are on the money line while few (drawn above); never as lines.
            if (kind == "upgrade" && at.Length <= MaxOnLine) continue;
            if (at.Length <= MaxLines && kind != "upgrade")
            {
                for (int i = 0; i < at.Length; i++)
                {
                    var v = plot.Add.VerticalLine(at[i], 1.5f, color.WithAlpha(0.8), LinePattern.Dashed);
                    if (i == 0) v.LegendText = legend;
                }
                continue;
            }
            // Hundreds of lines would hide the curves: one tick each in a strip under the top edge.
            double y = top - 0.03 * top * (1 + strip++);
            var ticks = plot.Add.Markers(at, at.Select(_ => y).ToArray(), MarkerShape.VerticalBar, 9, color.WithAlpha(0.6));
            ticks.MarkerStyle.LineWidth = 1.5f;
            ticks.LegendText = $"{legend} ({at.Length}, one tick each)";
        }
    }

    static void Save(Plot plot, double[] hours, string path)
    {
        plot.Axes.SetLimitsX(0, hours.Length > 0 ? Math.Max(hours[^1], 1.0 / 60) : 1);
        // Beside the plot: inside it the legend would hide the strips and the curves.
        plot.ShowLegend(Edge.Right);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Log10, with anything below 1 shown as 1 (the chart's floor).</summary>
    static double[] Log(double[] values) => values.Select(v => v >= 1 ? Math.Log10(v) : 0).ToArray();

    static double Max(double[] values) => values.Length == 0 ? 0 : values.Max();

    static double Interpolate(double[] xs, double[] ys, double x)
    {
        int i = Array.BinarySearch(xs, x);
        if (i >= 0) return ys[i];
        i = ~i;
        if (i == 0) return ys.Length > 0 ? ys[0] : 0;
        if (i >= xs.Length) return ys[^1];
        double f = (x - xs[i - 1]) / (xs[i] - xs[i - 1]);
        return ys[i - 1] + f * (ys[i] - ys[i - 1]);
    }

    static double StepAt(double[] xs, double[] ys, double x)
    {
        int i = Array.BinarySearch(xs, x);
        if (i >= 0) return ys[i];
        i = ~i;
        return i < ys.Length ? ys[i] : ys.Length > 0 ? ys[^1] : 0;
    }
}
