using Pitwick.Platform.SceneGraph;

namespace Pitwick.Board;

/// <summary>The number of a board cell; sits on every object tagged "cell".</summary>
public sealed class IndexCell : Component
{
    /// <summary>The cell's number on the board; set by the scene.</summary>
    public int _IndexCell;
}
