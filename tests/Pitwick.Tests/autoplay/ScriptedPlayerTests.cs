/*
 * Lets a ScriptedPlayer play the whole game through a GameHost, without a person, and checks the
 * progress, the stored files and the trades that result. Each test starts a host on its own
 * temporary folder with a fixed seed, hands it to a player with a pace and a seed, and then reads
 * the player's Tally and the host's World. Restart gives a second host on the same stored game,
 * and that one needs a new player. PlayToFirstPrestige is the shared opening of the longer tests
 * and fails on any trouble the player noted.
 */
using System.Diagnostics;
using Pitwick.Autoplay;
using Pitwick.Board;
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using Xunit.Abstractions;

namespace Pitwick.Tests.Autoplay;

public class ScriptedPlayerTests(ITestOutputHelper output)
{
    /// <summary>Game seconds a fresh game may take to its first prestige before the player counts as stuck.</summary>
    const float FirstPrestigeLimit = 20 * 60;

    /// <summary>
    /// Copies the running state into a fresh record and serializes it, so that two games can be
    /// compared as one string.
    /// </summary>
    static string RecordOf(GameHost host)
    {
        var record = new SavePar();
        host.World.Spawn.CopyToRecord(record);
        return SaveParJson.Write(record);
    }

    /// <summary>
    /// Opens a second store on the host's data folder, so the result is what reached storage, not
    /// what the running game holds.
    /// </summary>
    static string StoredRecord(GameHost host) =>
        PreferenceStore.Open(host.DataFolder, new Pitwick.Platform.Services.MemoryLog(), host.Clock).GetString(SpawnManager.SaveKey);

    /// <summary>
    /// Sorted by cell and then by level, because a restored board may list the same pieces in
    /// another order.
    /// </summary>
    static List<(int Level, float Value, float Counted, int Cell)> PiecesOf(GameHost host) =>
        host.World.Spawn._dirts
            .Select(p => (p._prefabLevel, p._prefabLevelMoneyValue, p._currentValue, MergePrefabController.CellNumberOf(p._parentTile)))
            .OrderBy(p => p.Item4).ThenBy(p => p._prefabLevel).ToList();

    (ScriptedPlayer Player, double Wall) PlayToFirstPrestige(GameHost host, PlayerPace pace, int seed)
    {
        var player = new ScriptedPlayer(host, pace, seed);
        var wall = Stopwatch.StartNew();
        // Stops as soon as the coins of a prestige appear, or after 20 game minutes; the limit is
        // in game time, so a slow machine does not fail it.
        bool reached = player.PlayUntil(() => host.World.Prestige._AllNatureCoinCount > 0f, FirstPrestigeLimit);
        double seconds = wall.Elapsed.TotalSeconds;
        output.WriteLine($"{pace.Name}: first prestige after {player.Hands.GameSeconds / 60:F2} game minutes, {seconds:F1} s of wall time");
        output.WriteLine(player.Tally.ToString());
        foreach (var e in player.Tally.Events) output.WriteLine($"{e.GameSeconds,7:F1} {e.Kind} {e.What}");
        // The tally and its troubles go into the message, since a stuck player is otherwise hard
        // to explain.
        Assert.True(reached, $"no prestige in {FirstPrestigeLimit / 60} game minutes; {player.Tally}; {string.Join("; ", player.Tally.Troubles)}");
        // Every panel opened, every button answered, every drag merged (unless automatic merging took a piece first).
        Assert.Empty(player.Tally.Troubles);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == Pitwick.Platform.Services.LogLevels.Error);
        return (player, seconds);
    }

    [Fact]
    public void A_fresh_game_played_to_its_first_prestige_comes_back_exactly_from_its_files()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, seed: 3);
        var (player, _) = PlayToFirstPrestige(host, PlayerPace.Fast, seed: 3);
        var t = player.Tally;
        // These counts show that each part of the game was used; without them the comparison after
        // the restart could pass on a nearly empty record.
        Assert.True(t.Merges > 100 && t.FindsTapped > 0 && t.Purchases > 0 && t.AdvertsWatched > 0 && t.QuestsClaimed > 0 && t.DailyClaimed == 1,
            $"the player left part of the game alone: {t}");
        Assert.Equal(1, t.Prestiges);

        // A new board grows after the reset; the player quits in the middle of its play.
        player.PlayFor(30f);
        Assert.NotEmpty(host.World.Spawn._dirts);
        // Quit comes before the record is taken, so the running state and the stored one are
        // compared at the same moment.
        host.Quit();
        string record = RecordOf(host);
        var pieces = PiecesOf(host);
        Assert.Equal(record, StoredRecord(host));

        var again = host.Restart();
        Assert.Equal(StartKind.Stored, again.World.Spawn.StartedAs);
        // Compared before any frame runs, as play would change the restored record.
        Assert.Equal(record, RecordOf(again));
        // Restored pieces settle on their cells a moment after the start.
        again.RunSeconds(0.3f);
        Assert.Equal(pieces, PiecesOf(again));

        // And the restored game plays on.
        var next = new ScriptedPlayer(again, PlayerPace.Fast, seed: 3);
        next.PlayFor(20f);
        Assert.True(next.Tally.Merges > 0);
        Assert.Empty(next.Tally.Troubles);
    }

    [Fact]
    public void The_steady_pace_merges_once_every_two_seconds_and_reaches_the_first_prestige_too()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, seed: 5);
        var (player, _) = PlayToFirstPrestige(host, PlayerPace.Steady, seed: 5);
        // The upper bound is the number of whole paces that fit, plus one for a merge at the very
        // start: 600 game seconds at two seconds a merge allow 301.
        Assert.InRange(player.Tally.Merges, 1, player.Hands.GameSeconds / PlayerPace.Steady.SecondsPerMerge + 1);
    }

    [Fact]
    public void Without_adverts_the_player_still_reaches_the_first_prestige_and_takes_the_income_of_the_time_away_plainly()
    {
        using var dir = new TempFolder();
        // With no adverts to show, the doubled offer cannot be had and the player has to fall back
        // on the plain one.
        var host = GameHost.Start(dir.Path, seed: 4, ads: new LocalAdvertPlayer { HasAdverts = false });
        var (player, _) = PlayToFirstPrestige(host, PlayerPace.Fast, seed: 4);
        Assert.Equal(0, player.Tally.AdvertsWatched);
        player.PlayFor(30f);

        var again = host.Restart(away: TimeSpan.FromHours(3));
        again.Step(); // the offer is made at the first frame
        float offer = again.World.Spawn.OfflineOffer;
        Assert.True(offer > 100f, $"an offer of {offer}");
        var next = new ScriptedPlayer(again, PlayerPace.Fast, seed: 4);
        // Taken after the offer is made but before the player answers it, so the difference is the
        // offer plus a little income.
        float before = again.World.Money.moneyScore;
        Assert.True(next.PlayUntil(() => !again.World.Spawn.afkPanel.ActiveSelf, 10f), "the offer of the time away is still on the screen");

        Assert.Contains(next.Tally.Events, e => e.What == "offer of the time away");
        // The plain offer, with the few seconds of income the tries for the doubled one took.
        Assert.InRange(again.World.Money.moneyScore, before + offer, before + 1.5f * offer);
        Assert.Empty(next.Tally.Troubles);
    }

    [Fact]
    public void With_the_coins_for_a_token_and_the_bars_for_a_pickaxe_the_player_trades_for_the_token_then_forges_and_equips_the_pickaxe()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, seed: 2);
        var player = new ScriptedPlayer(host, PlayerPace.Fast, seed: 2);
        player.PlayFor(20f);
        var w = host.World;
        // Both balances are set above their prices by hand, so the test need not play long enough
        // to earn them.
        w.Prestige._AllNatureCoinCount = w.Prestige._PriceBuyToken + 100f;
        w.Money.CooperCount = BlackSmithPrice + 200f;

        player.PlayFor(30f);

        // The 100 coins above the price are gone as well: the trade is expected to leave 0, not
        // the difference.
        Assert.Equal((1f, 0f), (w.Prestige._MinerTokenCount, w.Prestige._AllNatureCoinCount));
        Assert.Equal(10f, w.Prestige._mnojitelToken);
        Assert.True(w.Smithy.IsHavePickaxe[1]);
        Assert.Equal(1, w.Smithy.EquippedPickaxe);
        // The price is paid; quests and chests may have brought a few bars since.
        Assert.InRange(w.Money.CooperCount, 200f, BlackSmithPrice - 1f);
        Assert.False(w.Smithy.IsBlackSmithOpen);
        Assert.Empty(player.Tally.Troubles);
    }

    const float BlackSmithPrice = Pitwick.Economy.BlackSmithManager.PickaxeBarPrice;

    [Fact]
    public void The_same_seeds_and_pace_play_the_same_game()
    {
        string Play()
        {
            // Each run gets its own folder; in a shared one the second run would load the first
            // one's game.
            using var dir = new TempFolder();
            var host = GameHost.Start(dir.Path, seed: 11);
            var player = new ScriptedPlayer(host, PlayerPace.Fast, seed: 11);
            player.PlayFor(90f);
            // State, board and the timed events are joined, so two runs that end alike but played
            // differently still differ here.
            return RecordOf(host) + string.Join(";", PiecesOf(host)) + string.Join(";", player.Tally.Events);
        }

        Assert.Equal(Play(), Play());
    }
}
