using System.Numerics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.UI;

/// <summary>
/// Lays out the active children of its object in rows, left to right and top to bottom, starting at
/// the top-left corner of the object's rectangle. Runs at the end of every frame, and does its work
/// only when a child, the rectangle or a setting changed since.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    /// <summary>Cells per row; 0 fits as many as the rectangle's width allows.</summary>
    public int columns;
    public Vector2 padding;
    /// <summary>Centre the rows horizontally inside the rectangle.</summary>
    public bool centre = true;

    /// <summary>Height of the laid-out content in local units (for scroll views).</summary>
    public float ContentHeight { get; private set; }

    // What the last layout was made from: while none of it moved, laying out again changes nothing.
    int _laidVersion = -1;
    (Vector2 Size, Vector2 Cell, Vector2 Spacing, int Columns, Vector2 Padding, bool Centre) _laidWith;

    public void Apply()
    {
        var go = gameObject;
        var with = (go.Size, cellSize, spacing, columns, padding, centre);
        if (go._childrenVersion == _laidVersion && with == _laidWith) return;
        var children = go.ChildrenInternal;
        int cols = columns > 0 ? columns : Math.Max(1, (int)((go.Size.X - 2 * padding.X + spacing.X) / (cellSize.X + spacing.X)));
        float rowWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float left = centre ? -rowWidth / 2f : -go.Size.X / 2f + padding.X;
        float top = go.Size.Y / 2f - padding.Y;
        // Runs every frame for the board: one pass, the row and column counted rather than divided.
        int count = 0, row = 0, col = 0;
        for (int k = 0; k < children.Count; k++)
        {
            var c = children[k];
            if (!c.ActiveSelf || c.IsDestroying) continue;
            float x = left + col * (cellSize.X + spacing.X) + cellSize.X / 2f;
            float y = top - row * (cellSize.Y + spacing.Y) - cellSize.Y / 2f;
            c.LocalPosition = new Vector3(x, y, c.LocalPosition.Z);
            c.Size = cellSize;
            count++;
            if (++col == cols) { col = 0; row++; }
        }
        _laidVersion = go._childrenVersion;
        _laidWith = with;
        int rows = (count + cols - 1) / cols;
        ContentHeight = rows == 0 ? 0 : rows * cellSize.Y + (rows - 1) * spacing.Y + 2 * padding.Y;
    }
}
