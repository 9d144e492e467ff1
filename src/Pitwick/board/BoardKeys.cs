using System.Numerics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Board;

/// <summary>
/// The board from the keyboard: a selection moves over the cells, one press picks up the piece on the
/// selected cell and the next lets it go on the selected cell. Picking up, carrying and letting go are
/// the drag's own steps (<see cref="DirtBase"/>), so a drop merges, moves or sends back by the same rules.
/// The keys reach it through the focus ring, which decides when the board has them.
/// </summary>
public sealed class BoardKeys : Component
{
    public DirtBase Board = null!;
    /// <summary>The cells in cell-number order, row by row from the top left.</summary>
    public List<GameObject> Cells = new();
    public int Columns = 5;

    int _selected = -1;

    /// <summary>Index into <see cref="Cells"/> of the selected cell; the board fills from the last one, so the selection starts there.</summary>
    public int Selected
    {
        get => _selected < 0 || _selected >= Cells.Count ? Cells.Count - 1 : _selected;
        private set => _selected = value;
    }

    public GameObject? SelectedCell => Cells.Count == 0 ? null : Cells[Selected];

    /// <summary>The piece the keyboard has picked up and carries over the selection, or null.</summary>
    public MergePrefabController? Lifted { get; private set; }

    protected override void Update() => ForgetLostPiece();

    /// <summary>Moves the selection one cell; it stops at the board's edges. A carried piece follows it.</summary>
    public void Move(int columns, int rows)
    {
        if (Cells.Count == 0) return;
        int at = Selected, row = at / Columns, column = at % Columns;
        int lastRow = (Cells.Count - 1) / Columns;
        column = Math.Clamp(column + columns, 0, Columns - 1);
        row = Math.Clamp(row + rows, 0, lastRow);
        Selected = Math.Min(row * Columns + column, Cells.Count - 1);
        ForgetLostPiece();
        if (Lifted is not null) Board.Carry(CellPoint());
    }

    /// <summary>
    /// Picks up the piece on the selected cell, or lets the carried one go there. Nothing happens while
    /// the finger is down (the board is its) or while something of the UI lies over the cell.
    /// </summary>
    public void Press(Func<GameObject, bool> reachable)
    {
        if (SelectedCell is not { } cell || Scene.Input.PointerDown || !reachable(cell)) return;
        ForgetLostPiece();
        var at = CellPoint();
        if (Lifted is null)
        {
            Board.PickAt(at);
            if (Board.DraggedPiece is not { } taken) return;
            Lifted = taken;
            Board.Carry(at);
            return;
        }
        Lifted = null;
        Board.DropAt(at);
    }

    /// <summary>A carried piece goes back to its cell.</summary>
    public void Cancel()
    {
        ForgetLostPiece();
        if (Lifted is null) return;
        Lifted = null;
        Board.OnNullResult();
    }

    Vector3 CellPoint()
    {
        var p = SelectedCell!.Position;
        return new Vector3(p.X, p.Y, 0f);
    }

    // The finger took another piece, or the carried one merged away meanwhile.
    void ForgetLostPiece()
    {
        if (Lifted is not null && (!Board.HoldsPiece() || Board.DraggedPiece != Lifted)) Lifted = null;
    }
}
