using Pitwick.Platform.SceneGraph;

namespace Pitwick.Progression;

/// <summary>One cell of the gallery.</summary>
public sealed class GalleryCellIndexator : Component
{
    /// <summary>The level the cell shows.</summary>
    public int indexGal;
    /// <summary>The cell has been revealed.</summary>
    public bool IsCanBeSee;
}
