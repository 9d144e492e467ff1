/*
 * Measures the built scene in canvas units and checks that dialog buttons, booster buttons and
 * income figures keep their distance from what surrounds them. Each test starts its own host and
 * steps it once before looking anything up. World positions go through WorldToCanvas before they
 * are compared with sizes, and Y grows downwards, so a larger Bottom is lower on the screen.
 */
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Events;

/// <summary>Where things sit on the screen: nothing on a frame, on a neighbour or on the board's last column.</summary>
public class PolishLayoutTests
{
    /// <summary>
    /// Takes the Image when there is one, else the Label; an object with neither throws here.
    /// </summary>
    static RectF Rect(GameObject go) => (go.GetComponent<Image>() ?? (Visual?)go.GetComponent<Label>())!.CanvasRect(go.Size);

    [Theory]
    [InlineData("X10QUESTION")]
    [InlineData("AutoMergeQUESTION")]
    [InlineData("x100QUESTION")]
    public void No_thanks_sits_inside_its_dialog_clear_of_the_frame_and_below_the_watch_button(string dialog)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var question = host.Scene.Roots.Select(r => r.Find(dialog)).First(d => d is not null)!;
        question.SetActive(true);
        // The body is found by its place, not by name, so it must stay the dialog's first child.
        var body = Rect(question.GetChild(0));
        var no = Rect(question.Find("NoThanks")!);
        var watch = Rect(question.Find("Watch")!);
        float frame = Pitwick.Art.UiArt.PanelBorder;
        Assert.True(body.Bottom - no.Bottom >= frame, $"No, thanks ends {body.Bottom - no.Bottom} above the dialog's bottom edge; the frame is {frame} thick");
        Assert.True(no.X - body.X >= frame && body.Right - no.Right >= frame);
        Assert.True(no.Y >= watch.Bottom, "No, thanks overlaps the watch button");
        host.Quit();
    }

    [Fact]
    public void Booster_buttons_and_their_glow_stay_clear_of_the_boards_last_column()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var e = host.World.Events;
        // A cell's position is its middle, so half a piece's width is added to reach the column's
        // right edge.
        float boardRight = host.World.Cells.Max(c => Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(c.Position).X)
            + Pitwick.SceneSetup.BoardBuilder.PieceSpriteSize * 55f / 2f;
        // Each button is paired with the X it is shown at, so the check does not depend on where
        // the button stands now.
        var buttons = new[] { (e.x2BoostButt, e.IncomeBoosterX), (e.x3BoostButt, e.IncomeBoosterX), (e.x5BoostButt, e.IncomeBoosterX),
            (e.X10Butt, e.SpecialBoosterX), (e.AutoMergeButt, e.SpecialBoosterX), (e.x100Butt, e.SpecialBoosterX) };
        foreach (var (button, x) in buttons)
        {
            var running = button.Find("Running")!;
            // At the top of its pulse the glow is 9 % larger.
            float half = MathF.Max(button.Size.X, running.Size.X * 1.09f) / 2f;
            // The wider of button and swollen glow counts: with both 100 wide, half is 54.5 and
            // the left edge lies that far left of x.
            float left = Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(new System.Numerics.Vector3(x, 0f, 0f)).X - half;
            Assert.True(left >= boardRight, $"'{button.Name}' reaches to {left}, the board's last column to {boardRight}");
        }
        host.Quit();
    }

    [Fact]
    public void A_pieces_income_figure_is_no_wider_than_its_cell_and_a_long_one_shrinks_to_fit()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        host.World.Spawn.SpawnDirt();
        host.Step();
        var number = host.Scene.Roots.SelectMany(All).First(g => g.Name.StartsWith("MoneyNumber", StringComparison.Ordinal) && g.ActiveInHierarchy);
        var label = number.GetComponent<Label>()!;
        // Distinct compares exact floats, so cells of one column must share the very same X;
        // otherwise the first two values would not be one column apart.
        var cells = host.World.Cells.Select(c => Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(c.Position).X).Distinct().OrderBy(x => x).ToArray();
        float pitch = cells[1] - cells[0];
        var box = label.CanvasRect(number.Size);
        Assert.True(box.Width <= pitch - 20f, $"the figure's box is {box.Width} wide, the cells {pitch} apart");

        label.text = "+59.05K";
        // Drawing comes before DrawnSize is read, so that the width measured below is that of the
        // text as fitted to its box.
        label.Draw(Pitwick.Platform.Backend.MeasuringRenderer.Instance);
        float drawn = Pitwick.Platform.Backend.MeasuringRenderer.Instance.MeasureText("+59.05K", label.DrawnSize).X;
        Assert.True(drawn <= box.Width + 0.5f, $"+59.05K is drawn {drawn} wide in a box of {box.Width}");
        host.Quit();
    }

    /// <summary>
    /// Walks the tree root first and includes inactive objects, hence the ActiveInHierarchy filter
    /// where it is used.
    /// </summary>
    static IEnumerable<GameObject> All(GameObject root) => root.Children.SelectMany(All).Prepend(root);
}
