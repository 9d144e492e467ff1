namespace Pitwick.Tests.Fuzz;

/// <summary>
/// One of the game's readers set up on a folder of its own: <see cref="Attempt"/> puts an input
/// where the game keeps that file, runs the reader as the game does and checks what came of it.
/// Only the reader's own call is timed.
/// </summary>
public sealed class ReaderTarget
{
    readonly Func<byte[], TimedAttempt> _attempt;

    public ReaderTarget(string name, byte[] seed, Func<byte[], TimedAttempt> attempt)
    {
        Name = name;
        Seed = seed;
        _attempt = attempt;
    }

    public string Name { get; }
    public byte[] Seed { get; }

    public TimedAttempt Attempt(byte[] input) => _attempt(input);
}
