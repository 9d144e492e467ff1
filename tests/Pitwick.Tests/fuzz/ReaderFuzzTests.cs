using Xunit.Abstractions;

namespace Pitwick.Tests.Fuzz;

/// <summary>
/// Every reader of the game's files meets 20,000 mutated copies of a real file (more with
/// PITWICK_FUZZ_INPUTS) and only ever answers "read" or "damaged", keeping its promises beside it.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class ReaderFuzzTests(FuzzFixture fixture, ITestOutputHelper output)
{
    public static TheoryData<string> Readers => new(ReaderTargets.Names);

    [Theory]
    [MemberData(nameof(Readers))]
    public void Every_mutated_input_is_read_or_found_damaged_and_handled(string reader)
    {
        var target = ReaderTargets.Create(reader, fixture.Seeds, fixture.Work);

        var figures = ReaderFuzz.RunReader(target, ReaderFuzz.InputsFromEnvironment(), ReaderFuzz.SeedFromEnvironment());

        output.WriteLine(figures.ToString());
        Assert.True(figures.Faults.Count == 0, string.Join("\n", figures.Faults));
        // Both answers come up: the mutations reach past the outer shape of the file.
        Assert.True(figures.Read > 0 && figures.Damaged > 0, figures.ToString());
        Assert.Equal(figures.Inputs, figures.Read + figures.Damaged);
    }

    /// <summary>The entry point a longer campaign calls: its own seed game, every reader, one line of figures each.</summary>
    [Fact]
    public void A_campaign_run_covers_every_reader_and_prints_its_figures()
    {
        var report = new StringWriter();

        var all = ReaderFuzz.Run(inputsPerReader: 50, seed: 7, report);

        output.WriteLine(report.ToString());
        Assert.Equal(ReaderTargets.Names, all.Select(f => f.Reader));
        Assert.All(all, f => Assert.Equal((50, 0), (f.Read + f.Damaged, f.Faults.Count)));
        Assert.All(ReaderTargets.Names, name => Assert.Contains(name + " ", report.ToString()));
    }
}
