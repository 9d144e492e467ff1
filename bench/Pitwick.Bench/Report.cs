/*
 * Buffers rows of already formatted text, because column widths are known only once the last row
 * is in. Timing, Value and Text add six cells in heading order, while Section adds one, and Print
 * tells titles from data by that length.
 */
using System.Globalization;
using System.Text;

namespace Pitwick.Bench;

/// <summary>Collects rows and prints them as one aligned table.</summary>
sealed class Report
{
    readonly List<string[]> _rows = new();
    static readonly string[] s_head = ["figure", "median", "p95", "max", "unit", "n"];

    public void Section(string title) => _rows.Add([title]);

    public void Timing(string name, double[] samples, string unit = "µs") =>
        _rows.Add([name, F(Stats.Median(samples)), F(Stats.Percentile(samples, 0.95)), F(Stats.Max(samples)), unit,
            samples.Length.ToString(CultureInfo.InvariantCulture)]);

    public void Value(string name, double value, string unit, string note = "") =>
        _rows.Add([name, F(value), "", "", unit, note]);

    public void Text(string name, string value) => _rows.Add([name, value, "", "", "", ""]);

    /// <summary>
    /// Decimals shrink as the size grows: 1.234 gives 1.23, 12.34 gives 12.3, 123.4 gives 123. The
    /// unrounded value picks the format, so 9.996 prints as 10.00.
    /// </summary>
    public static string F(double v) =>
        double.IsNaN(v) ? "-" : v.ToString(Math.Abs(v) >= 100 ? "0" : Math.Abs(v) >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);

    public void Print(TextWriter output)
    {
        var widths = new int[s_head.Length];
        // Titles are left out, so a long one cannot widen the first column.
        foreach (var row in _rows.Where(r => r.Length > 1).Prepend(s_head))
            for (int i = 0; i < row.Length; i++) widths[i] = Math.Max(widths[i], row[i].Length);

        var sb = new StringBuilder();
        void Line(string[] row)
        {
            for (int i = 0; i < row.Length; i++)
            {
                // Names left-aligned, figures right-aligned.
                sb.Append(i == 0 || i == 4 ? row[i].PadRight(widths[i]) : row[i].PadLeft(widths[i]));
                if (i < row.Length - 1) sb.Append("  ");
            }
            sb.AppendLine();
        }
        Line(s_head);
        // Two spaces per gap between columns: six columns add 10 dashes to the summed widths.
        sb.AppendLine(new string('-', widths.Sum() + 2 * (widths.Length - 1)));
        foreach (var row in _rows)
        {
            if (row.Length == 1) sb.AppendLine().AppendLine(row[0]);
            else Line(row);
        }
        output.Write(sb.ToString());
    }
}
