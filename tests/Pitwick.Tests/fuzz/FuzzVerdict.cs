namespace Pitwick.Tests.Fuzz;

/// <summary>What a reader made of one input: it was read, or it was found damaged and handled as such.</summary>
public enum FuzzOutcome { Read, Damaged }

/// <summary>The outcome, or the fault: an outcome the reader should not have given, or a broken promise beside it.</summary>
public readonly record struct FuzzVerdict(FuzzOutcome Outcome, string? Fault = null)
{
    public static FuzzVerdict Faulty(string fault) => new(FuzzOutcome.Damaged, fault);
}

/// <summary>A verdict with the time the reader itself took.</summary>
public readonly record struct TimedAttempt(FuzzVerdict Verdict, TimeSpan ReaderTime);
