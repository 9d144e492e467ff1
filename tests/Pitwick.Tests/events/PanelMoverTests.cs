/*
 * Plays short scripts of open, close, loading and wait steps against a PanelMover and checks which
 * of two panels is left active. Each row's text is split on ", " and its steps follow one another
 * with no time between them, so only "wait" lets a slide finish first. Time runs on once more
 * after the last step, which is when a panel asked for during a close gets its turn.
 */
using Pitwick.Events;
using Pitwick.Platform.SceneGraph;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Events;

/// <summary>The panel mover's invariant: one main panel at a time; one asked for during a close opens once the last has slid out.</summary>
public class PanelMoverTests
{
    [Theory]
    [InlineData("open upg", "upg")]
    [InlineData("open upg, open chests", "upg")]
    [InlineData("open upg, close upg, open chests", "chests")]
    [InlineData("open upg, close upg, open chests, open upg", "upg")]
    [InlineData("open upg, close upg, loading, open chests", "")]
    [InlineData("open upg, close upg, wait, open chests", "chests")]
    [InlineData("open upg, close upg, wait, open upg, open chests", "upg")]
    [InlineData("loading, open upg, open chests", "")]
    [InlineData("open upg, loading, close upg, wait", "upg")]
    public void A_close_then_open_sequence_leaves_at_most_one_panel_open(string steps, string open)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var e = host.World.Events;
        var mover = new PanelMover(e);
        var panels = new Dictionary<string, GameObject> { ["upg"] = e.panelUpg, ["chests"] = e.panelChests };
        foreach (var step in steps.Split(", "))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "open": mover.OpenPanel(panels[words[1]]); break;
                case "close": mover.ClosePanel(panels[words[1]]); break;
                // Loading turns away later opens and closes, but a close already under way still
                // finishes: the fifth row ends with nothing open, the last with upg still there.
                case "loading": e.IsLoading = true; break;
                case "wait": host.RunSeconds(1.1f); break;
                default: throw new ArgumentException(step);
            }
        }
        host.RunSeconds(1.1f);
        Assert.Equal(open, string.Join(",", panels.Where(p => p.Value.ActiveSelf).Select(p => p.Key)));
    }
}
