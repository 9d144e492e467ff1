using System.Globalization;
using System.Numerics;
using Pitwick.Economy;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.UI;

namespace Pitwick.Progression;

/// <summary>
/// The line chart of income per second, one point a minute of play, the newest on the right. The
/// value axis runs from 0 to a round figure above the highest point; the time axis counts back from
/// now. The line is a chain of dots over a soft fill, in the colours of the panels.
/// </summary>
public sealed class IncomeChart : Visual
{
    public static readonly Color Back = new(28, 18, 12, 230);
    public static readonly Color Grid = new(255, 244, 220, 40);
    public static readonly Color Line = new(255, 214, 90);
    public static readonly Color Fill = new(255, 214, 90, 60);
    public static readonly Color Ink = new(255, 244, 220);

    /// <summary>Room on the left for the value labels and below for the time labels, in canvas units.</summary>
    public const float LeftMargin = 150f, BottomMargin = 60f, TopMargin = 24f, RightMargin = 70f;
    public const float LabelSize = 28f;

    /// <summary>The figures drawn.</summary>
    public GameStats? Stats;
    /// <summary>Shown while there are fewer than two points.</summary>
    public string EmptyText = "";
    /// <summary>The last time label ("now").</summary>
    public string NowText = "now";
    /// <summary>Hours and minutes ago: "{0} h" and "{0} min".</summary>
    public string HoursAgo = "-{0} h", MinutesAgo = "-{0} min";

    /// <summary>The top of the value axis for a highest point of <paramref name="max"/>: 1, 2 or 5 times a power of ten.</summary>
    public static double AxisTop(double max)
    {
        if (!double.IsFinite(max) || max <= 0) return 1;
        double power = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (double step in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (step * power >= max) return step * power;
        return 10 * power;
    }

    /// <summary>How many bands the value axis of <paramref name="top"/> has, so that each line falls on a round figure.</summary>
    public static int Bands(double top)
    {
        double lead = top / Math.Pow(10, Math.Floor(Math.Log10(top)));
        return Math.Abs(lead - 2) < 1e-9 ? 4 : 5;
    }

    protected override void Draw(IRenderer r)
    {
        var rect = CanvasRect(gameObject.Size);
        r.FillRect(rect, Back, 24f * CanvasUnitsPerLocalUnit);
        float k = CanvasUnitsPerLocalUnit;
        var plot = new RectF(rect.X + LeftMargin * k, rect.Y + TopMargin * k,
            rect.Width - (LeftMargin + RightMargin) * k, rect.Height - (TopMargin + BottomMargin) * k);
        if (plot.Width <= 0 || plot.Height <= 0) return;
        var stats = Stats;
        int n = stats?.SampleCount ?? 0;
        double top = AxisTop(stats?.MaxSample() ?? 0);
        float size = LabelSize * k;

        // Value axis: bands of a round size (a top of 2 units in four, of 1 or 5 in five), labelled at each line.
        int bands = Bands(top);
        for (int i = 0; i <= bands; i++)
        {
            float y = plot.Bottom - plot.Height * i / bands;
            r.FillRect(new RectF(plot.X, y - k, plot.Width, 2f * k), i == 0 ? Ink : Grid);
            string label = FormatNumsHelper.FormatNum(top * i / bands);
            var m = r.MeasureText(label, size);
            r.DrawText(label, new Vector2(plot.X - m.X - 14f * k, y - m.Y / 2f), size, Ink);
        }
        r.FillRect(new RectF(plot.X - k, plot.Y, 2f * k, plot.Height), Ink);

        if (stats is null || n < 2)
        {
            var m = r.MeasureText(EmptyText, size);
            r.DrawText(EmptyText, new Vector2(plot.X + (plot.Width - m.X) / 2f, plot.Y + (plot.Height - m.Y) / 2f), size, Ink);
            TimeLabels(r, plot, Math.Max(n, 1), size, k);
            return;
        }

        float dx = plot.Width / (n - 1);
        Vector2 At(int i) => new(plot.X + dx * i, plot.Bottom - (float)(stats.Sample(i) / top) * plot.Height);
        for (int i = 0; i < n; i++)
        {
            var p = At(i);
            float w = MathF.Max(dx, 1f);
            r.FillRect(new RectF(p.X - w / 2f, p.Y, w, plot.Bottom - p.Y), Fill);
        }
        float dot = 3.5f * k, pitch = 2.5f * k;
        for (int i = 1; i < n; i++)
        {
            Vector2 a = At(i - 1), b = At(i);
            float length = Vector2.Distance(a, b);
            int steps = Math.Max(1, (int)(length / pitch));
            for (int s = 0; s < steps; s++) r.FillCircle(Vector2.Lerp(a, b, s / (float)steps), dot, Line);
        }
        r.FillCircle(At(n - 1), dot * 2f, Line);
        TimeLabels(r, plot, n, size, k);
    }

    /// <summary>"now" under the newest point and the times back to the oldest, about five labels.</summary>
    void TimeLabels(IRenderer r, RectF plot, int n, float size, float k)
    {
        int minutes = Math.Max(n - 1, 1);
        // Steps of 10 or 30 minutes, or whole hours, so the labels stay few.
        int step = minutes <= 50 ? 10 : minutes <= 150 ? 30 : 60 * Math.Max(1, (int)Math.Ceiling(minutes / 300.0));
        float y = plot.Bottom + 12f * k;
        for (int back = 0; back <= minutes; back += step)
        {
            float x = plot.Right - plot.Width * back / minutes;
            string text = back == 0 ? NowText
                : back % 60 == 0 ? string.Format(CultureInfo.InvariantCulture, HoursAgo, back / 60)
                : string.Format(CultureInfo.InvariantCulture, MinutesAgo, back);
            var m = r.MeasureText(text, size);
            float left = Math.Clamp(x - m.X / 2f, plot.X - LeftMargin * k / 2f, plot.Right + RightMargin * k - m.X);
            r.FillRect(new RectF(x - k, plot.Bottom, 2f * k, 8f * k), Ink);
            r.DrawText(text, new Vector2(left, y), size, Ink);
        }
    }
}
