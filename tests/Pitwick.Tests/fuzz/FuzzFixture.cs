namespace Pitwick.Tests.Fuzz;

/// <summary>Real files of a played game, written once for all the fuzz runs of the suite.</summary>
public sealed class FuzzFixture : IDisposable
{
    public FuzzFixture()
    {
        Work = ReaderFuzz.WorkFolder();
        Seeds = FuzzSeeds.Write(Path.Combine(Work, "seeds"));
    }

    public string Work { get; }
    public FuzzSeeds Seeds { get; }

    public void Dispose() => ReaderFuzz.TryDelete(Work);
}

/// <summary>The fuzz classes share one seed game and run one after the other, sparing the machine.</summary>
[CollectionDefinition(Name)]
public sealed class FuzzCollection : ICollectionFixture<FuzzFixture>
{
    public const string Name = "Reader fuzzing";
}
