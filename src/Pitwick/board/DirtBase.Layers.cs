namespace Pitwick.Board;

public sealed partial class DirtBase
{
    /// <summary>Hit layer of an occupied cell and of the piece being dragged: the touch ray never sees it.</summary>
    public const int OccupiedLayer = 0;
    /// <summary>Hit layer of a free cell.</summary>
    public const int FreeCellLayer = 6;
    /// <summary>Hit layer of a piece at rest.</summary>
    public const int PieceLayer = 7;
}
