/*
 * Carries one reader's fuzz totals and formats them as a single report line.
 */
using System.Globalization;

namespace Pitwick.Tests.Fuzz;

/// <summary>What one reader made of a fuzz run.</summary>
public sealed record FuzzFigures(string Reader, int Inputs, int Read, int Damaged, TimeSpan Slowest, string SlowestInput,
    TimeSpan Elapsed, IReadOnlyList<string> Faults)
{
    /// <summary>
    /// Column widths line up the readers' rows, and the invariant culture keeps the decimal point.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Reader,-22} {Inputs,9} inputs  {Read,8} read  {Damaged,8} damaged  {Faults.Count,4} faults  slowest {Slowest.TotalMilliseconds,7:0.000} ms ({SlowestInput})  in {Elapsed.TotalSeconds:0.0} s");
}
