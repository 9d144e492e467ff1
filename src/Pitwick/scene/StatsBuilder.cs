/*
 * Assembles the statistics screen once, at scene setup, from UiParts pieces. Build creates the
 * StatsUI component outside the panel, hands it its sources from the world, then lays out one row
 * per entry of StatsUI.RowKeys with the income chart below. The labels, chart and panel are stored
 * back on that component, and the HUD button opens the panel and calls Refresh on it.
 */
using System.Numerics;
using Pitwick.Art;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Progression;
using static Pitwick.SceneSetup.UiParts;

namespace Pitwick.SceneSetup;

/// <summary>The statistics: the component that keeps them, its panel with the figures and the chart, and the menu button that opens it.</summary>
static class StatsBuilder
{
    const float RowHeight = 58f;
    const float FirstRowY = 690f;

    /// <summary>Builds it all, closed; Esc closes the panel.</summary>
    public static StatsUI Build(Scene scene, GameObject ui, GameArt art, GameWorld world, EscapeCloser escape)
    {
        var events = world.Events;
        int o = SceneKit.Order.Panel;
        var stats = scene.CreateObject("StatsUI", world.Spawn.gameObject.Parent).AddComponent<StatsUI>();
        stats._spawn = world.Spawn;
        stats._gallery = world.Gallery;
        stats._loc = world.Localization;

        var panel = Picture(scene, "Statistics", ui, new Vector2(0f, Events.TimeEvents.ClosedPanelY * Scene.CanvasUnitsPerWorldUnit),
            new Vector2(1040f, 1820f), art.PanelFrame, o, false).gameObject;
        panel.GetComponent<Image>()!.raycastTarget = true;
        Text(scene, "Title", panel, new Vector2(0f, 800f), new Vector2(800f, 96f), "Statistics", 68f, Gold, o + 2, key: "stats.title");

        // Values[i] belongs to RowKeys[i], so the order of the keys sets both the rows and the
        // slots to fill.
        var values = new Label[StatsUI.RowKeys.Length];
        for (int i = 0; i < values.Length; i++)
        {
            float y = FirstRowY - i * RowHeight;
            // Even rows get a faint band, 4 units lower than the pitch so that neighbours never
            // touch; with no sprite, only the colour shows.
            if (i % 2 == 0) Picture(scene, "Band" + i, panel, new Vector2(0f, y), new Vector2(900f, RowHeight - 4f), null, o + 1).color = new Color(255, 244, 220, 18);
            Text(scene, "Caption" + i, panel, new Vector2(-215f, y), new Vector2(440f, RowHeight - 6f), StatsUI.RowKeys[i], 34f, Ink, o + 2, TextAlign.Left, StatsUI.RowKeys[i]);
            values[i] = Text(scene, "Value" + i, panel, new Vector2(215f, y), new Vector2(440f, RowHeight - 6f), "", 34f, Gold, o + 2, TextAlign.Right);
        }
        stats.Values = values;

        // The chart follows the rows: 10 rows give 690 - 580 - 10 = 100. Each further row moves it
        // down 58, and from 12 rows on the time caption would run into the Close button.
        float chartTop = FirstRowY - values.Length * RowHeight - 10f;
        Text(scene, "ChartTitle", panel, new Vector2(0f, chartTop - 30f), new Vector2(900f, 56f), "Income per second", 40f, Gold, o + 2, key: "stats.chart_title");
        var chart = Node(scene, "Chart", panel, new Vector2(0f, chartTop - 60f - 330f), new Vector2(920f, 660f)).AddComponent<IncomeChart>();
        chart.SortingOrder = o + 2;
        chart.Stats = stats.Stats;
        stats.Chart = chart;
        Text(scene, "TimeAxis", panel, new Vector2(0f, chartTop - 60f - 690f), new Vector2(900f, 40f), "Time of play", 30f, Ink, o + 2, key: "stats.chart_time");

        var close = Button(scene, "Close", panel, new Vector2(0f, -800f), new Vector2(380f, 104f), "Close", art.ButtonRed, () => events.ClosePanel(panel), o + 3, "common.close");
        _ = close;
        panel.SetActive(false);
        stats.Panel = panel;
        escape.AddPanel(panel);

        // A pill in the left column's foot, matching the barter's on the right.
        var open = Button(scene, "StatsButton", ui, new Vector2(-440f, 100f), new Vector2(200f, 80f), "Statistics", art.ButtonGold, () =>
        {
            events.OpenPanel(panel);
            // The value labels are built empty, so each opening through this button asks for
            // current figures.
            stats.Refresh();
        }, SceneKit.Order.Hud + 3, "hud.stats", DarkInk);
        _ = open;
        return stats;
    }
}
