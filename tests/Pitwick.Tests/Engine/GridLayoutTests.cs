/*
 * Changes one thing in a grid that has already been laid out, then compares it with a second grid
 * built new from the same settings and child states. The first grid reacts through an ordinary
 * frame step, while the fresh one is laid out by calling Apply directly. Grid builds both, and
 * Places reduces each to positions and sizes in child order. The switch has no default, so a name
 * added to Changes needs a case of the same name for its edit to happen.
 */
using System.Numerics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Tests.Engine;

/// <summary>
/// The layout skips its work while nothing it is made from moved: whatever changes a child's place
/// must still give, at the end of the frame, the cells a layout from scratch gives.
/// </summary>
public class GridLayoutTests
{
    public static TheoryData<string> Changes() => new()
    {
        "child moved", "child resized", "child hidden", "child shown", "child destroyed", "child added",
        "child put last", "child moved away", "cell size", "spacing", "columns", "padding", "not centred", "rectangle resized",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_the_cells_are_where_a_fresh_layout_puts_them(string change)
    {
        using var t = new TestScene();
        var (grid, layout, cells) = Grid(t, "grid");
        // Lets the first layout settle, so that the edit below meets a layout with nothing left to
        // do.
        t.Frames(2);
        var other = t.Scene.CreateObject("other");
        switch (change)
        {
            // This case and the next overwrite what the layout itself sets, so it has to notice
            // and put the position or size back.
            case "child moved": cells[4].LocalPosition = new Vector3(999, 999, 0); break;
            case "child resized": cells[2].Size = new Vector2(1, 1); break;
            case "child hidden": cells[1].SetActive(false); break;
            // The frame in between lets the layout close the gap first; without it, hiding and
            // showing would cancel out before the layout ran.
            case "child shown": cells[1].SetActive(false); t.Frames(1); cells[1].SetActive(true); break;
            case "child destroyed": t.Scene.Destroy(cells[0]); break;
            case "child added": t.Scene.CreateObject("new", grid); break;
            case "child put last": cells[0].SetAsLastSibling(); break;
            case "child moved away": cells[3].SetParent(other); break;
            case "cell size": layout.cellSize = new Vector2(70, 40); break;
            case "spacing": layout.spacing = new Vector2(9, 3); break;
            case "columns": layout.columns = 2; break;
            case "padding": layout.padding = new Vector2(11, 13); break;
            case "not centred": layout.centre = false; break;
            case "rectangle resized": grid.Size = new Vector2(230, 500); break;
        }
        t.Frames(1);

        // The same children laid out by a layout that never ran before.
        var (fresh, freshLayout, _) = Grid(t, "fresh", copies: grid.ChildCount);
        (freshLayout.cellSize, freshLayout.spacing, freshLayout.columns, freshLayout.padding, freshLayout.centre) =
            (layout.cellSize, layout.spacing, layout.columns, layout.padding, layout.centre);
        fresh.Size = grid.Size;
        // A child being destroyed counts as hidden in the copy, matching skipGone below, so both
        // lists hold the same children.
        for (int i = 0; i < grid.ChildCount; i++) fresh.GetChild(i).SetActive(grid.GetChild(i).ActiveSelf && !grid.GetChild(i).IsDestroying);
        freshLayout.Apply();
        Assert.Equal(Places(fresh), Places(grid, skipGone: true));
        Assert.Equal(freshLayout.ContentHeight, layout.ContentHeight);
    }

    static (GameObject Grid, GridLayout Layout, List<GameObject> Cells) Grid(TestScene t, string name, int copies = 8)
    {
        var grid = t.Scene.CreateObject(name);
        grid.Size = new Vector2(400, 600);
        var layout = grid.AddComponent<GridLayout>();
        layout.cellSize = new Vector2(100, 100);
        var cells = new List<GameObject>();
        for (int i = 0; i < copies; i++) cells.Add(t.Scene.CreateObject("cell" + i, grid));
        return (grid, layout, cells);
    }

    // The places of the children that take part in the layout, in order.
    static List<(Vector3, Vector2)> Places(GameObject grid, bool skipGone = false) =>
        grid.Children.Where(c => c.ActiveSelf && !(skipGone && c.IsDestroying)).Select(c => (c.LocalPosition, c.Size)).ToList();
}
