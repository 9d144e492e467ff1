namespace Pitwick.Finds;

/// <summary>
/// One find's part in the search for one find size: the rows it reaches with the height of its overlap
/// in each, and how wide its overlap is over the columns from <see cref="Start"/> (0 outside its run).
/// </summary>
sealed record FindWeights(int[] Rows, float[] Highs, int Start, float[] Wide);
