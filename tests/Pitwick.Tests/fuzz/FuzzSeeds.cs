using System.Text;
using Pitwick.Platform.Services;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;

namespace Pitwick.Tests.Fuzz;

/// <summary>
/// Real files to mutate, each written by the game's own writers: a played game's preferences,
/// settings and board files, the language files as shipped, and a cloud slot committed with the
/// played game's record.
/// </summary>
public sealed class FuzzSeeds
{
    public const string CloudSlot = "test";

    FuzzSeeds(byte[] prefs, string record, byte[] settings, byte[] count, byte[] piece, byte[] english, byte[] russian, byte[] cloudSlot)
    {
        Prefs = prefs;
        Record = record;
        Settings = settings;
        Count = count;
        Piece = piece;
        English = english;
        Russian = russian;
        CloudSlotFile = cloudSlot;
    }

    public byte[] Prefs { get; }
    /// <summary>The game state record held in <see cref="Prefs"/>.</summary>
    public string Record { get; }
    public byte[] Settings { get; }
    public byte[] Count { get; }
    public byte[] Piece { get; }
    public byte[] English { get; }
    public byte[] Russian { get; }
    public byte[] CloudSlotFile { get; }

    /// <summary>Plays a short game in <paramref name="folder"/> and collects what it wrote.</summary>
    public static FuzzSeeds Write(string folder)
    {
        string game = Path.Combine(folder, "game");
        var host = GameHost.Start(game);
        // Long enough for the miners to drop pieces on the board and the game to save them.
        host.RunSeconds(40);
        host.Quit();

        byte[] prefs = File.ReadAllBytes(Path.Combine(game, PreferenceStore.FileName));
        var clock = new ManualClock(GameHost.DefaultStart);
        string record = PreferenceStore.Open(game, new MemoryLog(), clock).GetString("SVPitwick");
        if (record.Length == 0) throw new InvalidOperationException("the seed game saved no game state record");
        string piecePath = Path.Combine(game, "dirt00");
        if (!File.Exists(piecePath)) throw new InvalidOperationException("the seed game saved no piece on the board");

        string languages = Path.Combine(DataFolders.StreamingAssets, "Languages");

        var cloudLog = new MemoryLog();
        var cloud = new CloudSaveFolder(Path.Combine(folder, "cloud-seed"), createIfMissing: true, cloudLog, new DamagedFiles(folder, cloudLog, clock));
        if (cloud.SignIn() != CloudStatus.Success) throw new InvalidOperationException("the seed cloud folder refused the sign-in");
        var (_, metadata) = cloud.Open(CloudSlot);
        if (cloud.Commit(metadata!, new CloudSlotChange(TimeSpan.FromSeconds(5_432.125), "Level 7 · Уровень 7"), Encoding.UTF8.GetBytes(record)) != CloudStatus.Success)
            throw new InvalidOperationException("the seed cloud slot could not be written: " + string.Join("\n", cloudLog.Lines));

        return new FuzzSeeds(prefs, record, File.ReadAllBytes(Path.Combine(game, BuildSettings.FileName)),
            File.ReadAllBytes(Path.Combine(game, "dirt.count0")), File.ReadAllBytes(piecePath),
            File.ReadAllBytes(Path.Combine(languages, "en_US.json")), File.ReadAllBytes(Path.Combine(languages, "ru_RU.json")),
            File.ReadAllBytes(cloud.SlotPath(CloudSlot)));
    }
}
