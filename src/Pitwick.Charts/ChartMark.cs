namespace Pitwick.Charts;

/// <summary>A moment worth marking on a chart: <paramref name="Kind"/> picks its colour and legend.</summary>
public readonly record struct ChartMark(double Hours, string Kind);
