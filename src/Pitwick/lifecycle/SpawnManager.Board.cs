using System.Numerics;
using Pitwick.Board;
using Pitwick.Economy;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Lifecycle;

// The board files are the board store's; these are the names the scene, the tools and the tests use.
public sealed partial class SpawnManager
{
    BoardStore? _boardStore;

    /// <summary>The owner of the board files; made at first use, when the component is in its scene.</summary>
    internal BoardStore Board => _boardStore ??= new BoardStore(Scene, this, Spawner);

    /// <summary>Writes the files at once on the main thread instead of in the background (tests).</summary>
    internal bool WriteBoardFilesAtOnce { get => Board.WriteAtOnce; set => Board.WriteAtOnce = value; }

    internal BoardFileWriter BoardWriter => Board.Writer;

    // Drains the writer: what was handed over is on disk (or logged as failed) when this returns.
    void CloseBoardWriter() => _boardStore?.CloseWriter();

    bool BoardHandedOver => _boardStore?.HandedOver == true;

    /// <summary>Turns the board into bytes and hands them to the writer: piece files 0..n-1, then the count.</summary>
    public void SaveDirt() => Board.Write(durable: false);

    internal void SaveDirt(bool durable, bool withPrefs = false) => Board.Write(durable, withPrefs);

    /// <summary>The stored form of a piece: its placement and its level and values.</summary>
    internal static void FillRecord(Save s, MergePrefabController piece) => BoardStore.FillRecord(s, piece);

    internal string JournalFilePath => Board.JournalFilePath;
    internal string CountFilePath => Board.CountFilePath;
    internal string PieceFileBase => Board.PieceFileBase;

    /// <summary>Recreates the stored pieces on their cells; see <see cref="BoardStore.Load"/>.</summary>
    public void LoadDirt() => Board.Load();

    internal static bool IsBoardFileName(string name) => BoardStore.IsBoardFileName(name);
    internal static bool IsJournalFileName(string name) => BoardStore.IsJournalFileName(name);
    internal static bool IsReadableStoredFile(string path, byte[] bytes) => BoardStore.IsReadableStoredFile(path, bytes);
}
