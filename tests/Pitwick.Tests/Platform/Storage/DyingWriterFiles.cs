using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

/// <summary>
/// For a save on a background thread: at the crash point of <see cref="FaultyFiles"/> the thread stops
/// as a killed process would, so the test can copy the disk exactly as the kill leaves it. Once let go,
/// every operation fails with an IOException, which the writer survives, instead of a crash that would
/// take the test process down with the thread.
/// </summary>
public sealed class DyingWriterFiles(FaultyFiles inner) : FileOps
{
    readonly int _owner = Environment.CurrentManagedThreadId;

    /// <summary>Set when the crash point is reached.</summary>
    public ManualResetEventSlim Dead { get; } = new();

    /// <summary>Set by the test once it has what it needs from the disk.</summary>
    public ManualResetEventSlim LetGo { get; } = new();

    T Run<T>(Func<T> op)
    {
        try { return op(); }
        // A crash on the test's own thread is no background writer's: it ends the save at once.
        catch (SimulatedCrash crash) when (Environment.CurrentManagedThreadId != _owner)
        {
            Dead.Set();
            LetGo.Wait();
            throw new IOException("the process is dead", crash);
        }
    }

    void Run(Action op) => Run(() => { op(); return 0; });

    public override Stream CreateNew(string path) => Run(() => inner.CreateNew(path));

    public override void Write(Stream stream, ReadOnlySpan<byte> data)
    {
        byte[] copy = data.ToArray();
        Run(() => inner.Write(stream, copy));
    }

    public override void Flush(Stream stream, bool toDisk) => Run(() => inner.Flush(stream, toDisk));

    public override void Copy(string source, string target) => Run(() => inner.Copy(source, target));

    public override void Link(string source, string target) => Run(() => inner.Link(source, target));

    public override void Move(string source, string target) => Run(() => inner.Move(source, target));

    public override void Delete(string path) => Run(() => inner.Delete(path));

    public override void SyncFile(string path) => Run(() => inner.SyncFile(path));

    public override string? SyncFolder(string folder) => Run(() => inner.SyncFolder(folder));
}
