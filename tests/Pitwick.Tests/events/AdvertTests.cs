/*
 * Checks rewarded adverts from the request to the reward, using a local player instead of an
 * advert network. AdvertFixture starts a game and waits for the first load; a test then calls a
 * show entry, lets the countdown run or closes the card, and reads what the game received. A show
 * entry notes the pending reward and saves the game before the card appears, and the reward is
 * granted when the countdown ends, not when the card closes. Each showing uses up the loaded
 * advert, so a test that shows another must first wait for LoadSeconds. The remaining tests cover
 * loading, connectivity, touches, language and the offline offer.
 */
using Pitwick.Events;
using Pitwick.Lifecycle;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Board;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Events;

/// <summary>A started game on the local advert player, its first advert loaded (unless there are none to have).</summary>
public sealed class AdvertFixture : IDisposable
{
    public readonly TempFolder Dir = new();
    public readonly GameHost Host;
    public readonly LocalAdvertPlayer Player;

    /// <summary>
    /// With hasAdverts false the loads fail, and the game starts with nothing to show. A test
    /// passes web when it needs to count or fail the connectivity requests.
    /// </summary>
    public AdvertFixture(bool hasAdverts = true, IWebGet? web = null)
    {
        Player = new LocalAdvertPlayer { HasAdverts = hasAdverts };
        Host = GameHost.Start(Dir.Path, ads: Player, web: web);
        // The miners are switched off so that they do not change the game while a test lets
        // seconds pass.
        W.Miners.gameObject.SetActive(false);
        Host.Step(); // first enable: the first load is asked for
        Host.RunSeconds(Player.LoadSeconds);
        Assert.Equal(hasAdverts, Ads.rew2!.IsLoaded);
    }

    public GameWorld W => Host.World;
    public ManagerRewardAd Ads => W.Adverts;
    public AdvertCard Card => Player.Card!;
    /// <summary>
    /// The raw text stored under the save key. A written save starts with '{', which lets a test
    /// tell it from a marker it put there itself.
    /// </summary>
    public string Saved => Host.Scene.Services.Prefs.GetString(SpawnManager.SaveKey);

    /// <summary>Puts a waiting chest into a slot (its countdown not started).</summary>
    public void Chest(int slot, float timer)
    {
        // The four arrays together describe one slot. Full, not open and not counting down is the
        // shut chest that both chest rewards can act on.
        var c = W.Chests;
        c.ChestList1_BoolIsFull[slot] = true;
        c.ChestIsOpen[slot] = false;
        c.TimerChestIsOn[slot] = false;
        c.ChestsList1Timer[slot] = timer;
    }

    /// <summary>
    /// Maps the short names used in the theory data to the show entries. Slot 2 for "speed" and
    /// slot 3 for "break" are fixed here, and the tests prepare those same slots. An unknown name
    /// throws, so a typing error cannot pass as a tap that did nothing.
    /// </summary>
    public static void Call(ManagerRewardAd ads, string entry)
    {
        switch (entry)
        {
            case "x2": ads.Showx2Boosters(); break;
            case "x3": ads.Showx3Boosters(); break;
            case "x5": ads.Showx5Boosters(); break;
            case "auto": ads.ShowAutoMergeBoostRew(); break;
            case "x10": ads.ShowX10BoostRew(); break;
            case "x100": ads.ShowX100BoostRew(); break;
            case "speed": ads.ShowSpeedUpRew(2); break;
            case "break": ads.ShowBreakFree(3); break;
            case "offline": ads.ShowDoubleOfflineRew(); break;
            default: throw new ArgumentException(entry);
        }
    }

    /// <summary>
    /// Writes flags as digits so that a whole array is compared at once and a failure shows its
    /// pattern: true, false, false becomes "100".
    /// </summary>
    public static string Bits(bool[] flags) => string.Concat(flags.Select(b => b ? '1' : '0'));

    public void Dispose() => Dir.Dispose();
}

public class AdvertTests
{
    /// <summary>
    /// Advert means the card shows and the game was saved; Warning means only the no-advert warning
    /// appears; Nothing means the tap left no trace.
    /// </summary>
    public enum Outcome { Advert, Warning, Nothing }

    /// <summary>
    /// Null stands for a file that does not exist yet, which is kept apart from an empty one.
    /// </summary>
    static byte[]? BoardFile(AdvertFixture f) =>
        File.Exists(f.W.Spawn.CountFilePath) ? File.ReadAllBytes(f.W.Spawn.CountFilePath) : null;

    /// <summary>
    /// Two missing files count as equal, a missing and an existing one as different. A board file
    /// written for the first time is therefore seen as a change.
    /// </summary>
    static bool Same(byte[]? a, byte[]? b) => a is null ? b is null : b is not null && a.AsSpan().SequenceEqual(b);

    /// <summary>
    /// For ×2, ×3 and ×5 the slide lock comes before the question whether an advert is loaded: with
    /// neither a free tap nor an advert the outcome is Nothing, not Warning.
    /// </summary>
    [Theory]
    [InlineData("x2", true, true, Outcome.Advert)]
    [InlineData("x2", true, false, Outcome.Nothing)]   // a booster button is sliding: the tap is ignored
    [InlineData("x2", false, true, Outcome.Warning)]
    [InlineData("x2", false, false, Outcome.Nothing)]
    [InlineData("x3", true, false, Outcome.Nothing)]
    [InlineData("x3", false, true, Outcome.Warning)]
    [InlineData("x5", true, true, Outcome.Advert)]
    [InlineData("x5", false, false, Outcome.Nothing)]
    [InlineData("auto", true, false, Outcome.Advert)]  // the special boosters and chests are not held by the slide lock
    [InlineData("auto", false, false, Outcome.Warning)]
    [InlineData("x10", false, true, Outcome.Warning)]
    [InlineData("x100", true, true, Outcome.Advert)]
    [InlineData("speed", false, true, Outcome.Warning)]
    [InlineData("speed", true, false, Outcome.Advert)]
    [InlineData("break", false, false, Outcome.Warning)]
    [InlineData("offline", false, true, Outcome.Warning)]
    [InlineData("offline", true, true, Outcome.Advert)]
    public void A_show_entry_saves_and_plays_a_loaded_advert_or_warns_that_there_is_none(string entry, bool loaded, bool canTap, Outcome outcome)
    {
        using var f = new AdvertFixture(hasAdverts: loaded);
        var prefs = f.Host.Scene.Services.Prefs;
        // A marker that does not start with '{', so a save made by the entry can be told from one
        // left by the start of the game.
        prefs.SetString(SpawnManager.SaveKey, "stale");
        f.W.Spawn.SpawnDirt(); // a piece the board files do not have yet
        f.Host.Step();
        // Taken after the new piece exists but before the entry runs. The files still lack that
        // piece, so a save must change their bytes.
        byte[]? board = BoardFile(f);
        f.W.Events.CanITapBooster = canTap;
        // All flags are set beforehand, so a refused tap that cleared or replaced the pending
        // reward would show up in the last check.
        Array.Fill(f.Ads.rewGenius, true);

        AdvertFixture.Call(f.Ads, entry);

        Assert.Equal(outcome == Outcome.Advert, f.Card.IsShowing);
        Assert.Equal(outcome == Outcome.Warning, f.W.Events.WarningInet.ActiveSelf);
        // The game, board included, is written before the advert and only then.
        Assert.Equal(outcome == Outcome.Advert, f.Saved.StartsWith('{'));
        Assert.Equal(outcome == Outcome.Advert, !Same(board, BoardFile(f)));
        if (outcome != Outcome.Advert) Assert.Equal("11111", AdvertFixture.Bits(f.Ads.rewGenius));
    }

    /// <summary>
    /// The five digits are the pending kinds: ×2 and ×5 share the first, ×3 has the second, the
    /// three special boosters the third, then speed-up and break. Offline sets none. The three
    /// booster digits tell auto, ×10 and ×100 apart.
    /// </summary>
    [Theory]
    [InlineData("x2", "10000", true, "111")]
    [InlineData("x3", "01000", false, "111")]
    [InlineData("x5", "10000", false, "111")]
    [InlineData("auto", "00100", false, "100")]
    [InlineData("x10", "00100", false, "010")]
    [InlineData("x100", "00100", false, "001")]
    [InlineData("speed", "00010", false, "111")]
    [InlineData("break", "00001", false, "111")]
    [InlineData("offline", "00000", false, "111")]
    public void Each_entry_sets_exactly_its_pending_reward(string entry, string kinds, bool x2NotX5, string boosters)
    {
        using var f = new AdvertFixture();
        // Starting from false, the flag ends true only if the ×2 entry sets it. The booster flags
        // start true, so "111" shows an entry that leaves them alone, while "010" shows that ×10
        // cleared the other two.
        f.Ads.IsX2_notX5 = false;
        Array.Fill(f.Ads.boosters, true);
        AdvertFixture.Call(f.Ads, entry);
        Assert.Equal(kinds, AdvertFixture.Bits(f.Ads.rewGenius));
        Assert.Equal(x2NotX5, f.Ads.IsX2_notX5);
        Assert.Equal(boosters, AdvertFixture.Bits(f.Ads.boosters));
        if (entry == "speed") Assert.Equal(2, f.Ads.currentSpeedCell);
        if (entry == "break") Assert.Equal(3, f.Ads.currentBreakCell);
    }

    /// <summary>
    /// The countdown shows the remaining seconds rounded up: of 5 s, 2.5 watched leaves 2.5 and
    /// shows 3, and 4.9 watched leaves 0.1 and shows 1.
    /// </summary>
    [Theory]
    [InlineData(0.0f, "5")]
    [InlineData(2.5f, "3")]
    [InlineData(4.9f, "1")]
    public void Closing_before_the_countdown_ends_earns_nothing_and_the_next_advert_loads(float watched, string shown)
    {
        using var f = new AdvertFixture();
        f.Chest(2, 3000f);
        f.Ads.ShowSpeedUpRew(2);
        f.Host.RunSeconds(watched);
        Assert.Equal(shown, f.Card.Countdown.text);

        f.Host.Tap(f.Card.CloseButton.gameObject);

        Assert.False(f.Card.IsShowing);
        Assert.False(f.Card.RewardEarned);
        Assert.Equal(3000f, f.W.Chests.ChestsList1Timer[2]);
        // An advert closed early is used up all the same, so nothing is loaded until the next load
        // has had its time.
        Assert.False(f.Ads.rew2!.IsLoaded);
        f.Host.RunSeconds(f.Player.LoadSeconds);
        Assert.True(f.Ads.rew2.IsLoaded);
    }

    /// <summary>
    /// The reward takes 900 off the timer: 3000 becomes 2100. The result is not held at zero, so
    /// 600 becomes -300.
    /// </summary>
    [Theory]
    [InlineData(3000f, 2100f)]
    [InlineData(600f, -300f)] // what a timer below zero means is the chests' business
    public void The_reward_comes_when_the_countdown_ends_and_the_card_stays_until_closed(float timer, float after)
    {
        using var f = new AdvertFixture();
        f.Chest(2, timer);
        // Opens the question the player would answer by choosing the advert. It must be open here
        // so that its closing with the reward can be seen.
        f.W.Chests.SpeedUpChestTimer(2);
        Assert.True(f.W.Chests.QuestionSpeedUp.ActiveSelf);
        f.Ads.ShowSpeedUpRew(2);

        // Stops just short of the end to show that nothing is granted early; the next 0.1 s
        // completes the countdown.
        f.Host.RunSeconds(AdvertCard.DefaultCountdown - 0.1f);
        Assert.Equal(timer, f.W.Chests.ChestsList1Timer[2]);
        f.Host.RunSeconds(0.1f);

        Assert.True(f.Card.RewardEarned);
        Assert.True(f.Card.IsShowing);
        Assert.Equal("Reward earned!", f.Card.Status.text);
        Assert.Equal(after, f.W.Chests.ChestsList1Timer[2]);
        Assert.False(f.W.Chests.QuestionSpeedUp.ActiveSelf);
        // The question's button must be left without a listener once the reward has been given, as
        // closing the panel alone would not show.
        Assert.Equal(0, f.W.Chests.QuestionSpeedUp.GetChild(0).GetChild(0).GetComponent<Pitwick.Platform.UI.Button>()!.onClick.Count);

        f.Host.RunSeconds(10f); // no second reward while it waits
        f.Host.Tap(f.Card.CloseButton.gameObject);
        Assert.False(f.Card.IsShowing);
        Assert.Equal(after, f.W.Chests.ChestsList1Timer[2]);
        // The next advert is loaded only after the card has been closed; the ten seconds of
        // waiting on the earned card did not use up this time.
        f.Host.RunSeconds(f.Player.LoadSeconds);
        Assert.True(f.Ads.rew2!.IsLoaded);
    }

    /// <summary>
    /// What happens to the chest while the advert plays: nothing, its slot is emptied, or it is
    /// opened by other means.
    /// </summary>
    public enum Change { None, Emptied, Opened }

    [Theory]
    [InlineData("speed", Change.None, true)]
    [InlineData("speed", Change.Emptied, false)]
    [InlineData("speed", Change.Opened, false)]
    [InlineData("break", Change.None, true)]
    [InlineData("break", Change.Emptied, false)]
    [InlineData("break", Change.Opened, false)]
    public void A_chest_reward_is_checked_again_when_it_is_granted(string entry, Change change, bool granted)
    {
        using var f = new AdvertFixture();
        var c = f.W.Chests;
        int slot = entry == "speed" ? 2 : 3;
        f.Chest(slot, 3600f);
        var question = entry == "speed" ? c.QuestionSpeedUp : c.QuestionYouWantToBreakFree;
        if (entry == "speed") c.SpeedUpChestTimer(slot); else c.BreakOpenMeth(slot, 0);
        Assert.True(question.ActiveSelf);
        float quest = f.W.Quests.CurrExpList[7];
        AdvertFixture.Call(f.Ads, entry);

        // The chest changes 2 s into the 5 s countdown, after the entry has accepted it and before
        // the reward falls due. Only a check made at the moment of granting can notice this.
        f.Host.RunSeconds(2f);
        if (change == Change.Emptied) c.ChestList1_BoolIsFull[slot] = false;
        if (change == Change.Opened) c.ChestIsOpen[slot] = true;
        f.Host.RunSeconds(3f);

        // The advert counts as watched and the question closes in all three cases. Only the effect
        // on the chest depends on its state.
        Assert.True(f.Card.RewardEarned);
        Assert.False(question.ActiveSelf);
        Assert.Equal(0, question.GetChild(0).GetChild(0).GetComponent<Pitwick.Platform.UI.Button>()!.onClick.Count);
        if (entry == "speed")
        {
            // A granted speed-up takes 900 off 3600. A refused one must leave the timer as it was,
            // even though the slot's number is still stored as pending.
            Assert.Equal(granted ? 2700f : 3600f, c.ChestsList1Timer[slot]);
        }
        else
        {
            // Breaking a chest free starts its countdown and adds one to the quest figure at index
            // 7. A refusal must do neither, so no quest progress is earned for a chest that is
            // gone.
            Assert.Equal(granted, c.TimerChestIsOn[slot]);
            Assert.Equal(quest + (granted ? 1f : 0f), f.W.Quests.CurrExpList[7]);
        }
        Assert.Equal(!granted, f.Host.Log.Contains(LogLevels.Warning, $"chest slot {slot} is no longer a shut chest"));
    }

    [Theory]
    [InlineData("x2", 2)]
    [InlineData("x3", 3)]
    [InlineData("x5", 5)] // the same pending kind as ×2: the flag picks ×5
    public void An_income_booster_advert_starts_its_booster_at_the_end_of_the_countdown(string entry, int factor)
    {
        using var f = new AdvertFixture();
        AdvertFixture.Call(f.Ads, entry);
        f.Host.RunSeconds(AdvertCard.DefaultCountdown - 0.1f);
        // Zero means that no income booster is running. Checked just before the end, so a booster
        // started when the card opens would fail here.
        Assert.Equal(0, f.W.Events.RunningIncomeBooster);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(factor, f.W.Events.RunningIncomeBooster);
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("x10")]
    [InlineData("x100")]
    public void A_special_booster_advert_starts_the_booster_it_was_asked_for(string entry)
    {
        using var f = new AdvertFixture();
        AdvertFixture.Call(f.Ads, entry);
        f.Host.RunSeconds(AdvertCard.DefaultCountdown);
        var e = f.W.Events;
        // All three states are compared together, so a reward that started the wrong booster, or a
        // second one as well, would fail.
        Assert.Equal((entry == "auto", entry == "x10", entry == "x100"), (e.IsAutoMerge, e.IsTimerx10, e.x100BoostShow));
    }

    [Fact]
    public void The_pending_reward_is_the_last_one_asked_for()
    {
        using var f = new AdvertFixture();
        f.Chest(2, 3000f);
        f.Ads.ShowSpeedUpRew(2);
        f.Host.Tap(f.Card.CloseButton.gameObject);
        // The first advert was used up by closing it. Without this wait the ×3 entry would find
        // nothing loaded and give a warning.
        f.Host.RunSeconds(f.Player.LoadSeconds);
        f.Ads.Showx3Boosters();
        f.Host.RunSeconds(AdvertCard.DefaultCountdown);
        Assert.True(f.W.Events.x3BoostShow);
        // The speed-up asked for first was replaced and not queued, so the chest's timer is
        // untouched by the second advert's reward.
        Assert.Equal(3000f, f.W.Chests.ChestsList1Timer[2]);
    }

    [Theory]
    [InlineData(true, 1)]   // reached at once: no more tests
    [InlineData(false, 6)]  // both addresses at 0 s, 60 s and 120 s
    public void Every_60_seconds_a_load_is_asked_for_and_until_one_succeeds_a_connectivity_test(bool reachable, int requests)
    {
        var web = reachable ? FixedWebGet.Reachable() : FixedWebGet.Unreachable();
        using var f = new AdvertFixture(web: web);
        Assert.Equal(reachable, f.Ads.IntertenState);
        // The test stops at the first address that answers, so a reachable web needs one request
        // and an unreachable one both addresses. Two addresses at three times make the six
        // requests expected at the end.
        Assert.Equal(reachable ? 1 : 2, web.Requested.Count);
        Assert.Equal(1, f.Player.LoadRequests);

        // The fixture has already let LoadSeconds pass, so this wait ends 0.1 s before the first
        // full minute of the game.
        f.Host.RunSeconds(ManagerRewardAd.RefreshSeconds - f.Player.LoadSeconds - 0.1f);
        Assert.Equal(1, f.Player.LoadRequests);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(2, f.Player.LoadRequests); // asked for although one is loaded
        f.Host.RunSeconds(ManagerRewardAd.RefreshSeconds);
        Assert.Equal(3, f.Player.LoadRequests);

        Assert.Equal(requests, web.Requested.Count);
        Assert.Equal(reachable, f.Ads.IntertenState);
    }

    [Fact]
    public void Failed_loads_are_asked_for_again_and_logged_once_until_an_advert_comes()
    {
        using var f = new AdvertFixture(hasAdverts: false);
        f.Host.RunSeconds(35f); // failures at 10, 20 and 30 s
        var failures = f.Host.Log.Lines.Count(l => l.Message.StartsWith("No advert could be loaded (there is no advert to show right now)", StringComparison.Ordinal));
        Assert.Equal(1, failures);
        // The request made at the start plus one after each of the three failures. The log still
        // holds a single line, so repeated failures do not fill it.
        Assert.Equal(4, f.Player.LoadRequests);

        f.Player.HasAdverts = true;
        f.Host.RunSeconds(5f + f.Player.LoadSeconds); // the load under way still fails at 40 s; the next one succeeds
        Assert.True(f.Ads.rew2!.IsLoaded);
    }

    [Fact]
    public void Showing_with_nothing_loaded_reports_a_failure_on_the_next_frame_and_asks_for_a_load()
    {
        using var f = new AdvertFixture(hasAdverts: false);
        int loads = f.Player.LoadRequests;
        // Calls the advert itself, past the show entry that would have found nothing loaded and
        // put up the warning instead.
        f.Ads.rew2!.Show();
        // The failure is not reported inside Show but on the next frame, so the log is still
        // without it here.
        Assert.False(f.Host.Log.Contains("The advert could not be shown"));
        f.Host.Step();
        Assert.True(f.Host.Log.Contains(LogLevels.Warning, "The advert could not be shown (no advert is loaded); another is asked for"));
        Assert.Equal(loads + 1, f.Player.LoadRequests);
        Assert.False(f.Card.IsShowing);
    }

    [Fact]
    public void While_the_advert_shows_neither_the_board_nor_the_buttons_under_it_get_touches()
    {
        // Uses the board fixture because the test needs its placing and dragging of pieces. The
        // player is therefore taken from the game's services.
        using var f = new BoardFixture();
        var player = (LocalAdvertPlayer)f.Host.Scene.Services.Ads;
        // Two pieces of equal level and value, which merge when one is dragged onto the other. A
        // touch that got through the card would make one of them disappear.
        var a = f.Place(29, level: 2, value: 9f);
        var b = f.Place(30, level: 2, value: 9f);
        f.Settle();
        f.Host.RunSeconds(1f); // the first advert loads
        f.W.Adverts.ShowDoubleOfflineRew();
        Assert.True(player.Card!.IsShowing);

        f.Drag(b.gameObject, a.gameObject.Position);
        var settings = f.W.Ui.Find("SettingsButton")!;
        f.Host.Tap(settings);
        f.Settle();
        Assert.True(a.Exists && b.Exists);
        Assert.False(f.W.Events.panelSettings.ActiveSelf);

        // The same drag is repeated without the card and now merges. This shows that the first
        // drag failed because of the card and not because of the way it was made.
        f.Host.Tap(player.Card.CloseButton.gameObject);
        f.Drag(b.gameObject, a.gameObject.Position);
        f.Settle();
        Assert.False(a.Exists && b.Exists); // merged
    }

    [Theory]
    [InlineData("en_US", "Advert", "Reward in")]
    [InlineData("ru_RU", "Реклама", "Награда через")]
    public void The_card_speaks_the_current_language_and_shows_the_next_spot_each_time(string language, string tag, string status)
    {
        using var f = new AdvertFixture();
        f.W.Localization.CurrentLanguage = language;
        var spots = new List<int>();
        for (int i = 0; i < 2; i++)
        {
            f.Ads.ShowDoubleOfflineRew();
            Assert.Equal((tag, status), (f.Card.Tag.text, f.Card.Status.text));
            var spot = f.Card.Spots[f.Card.SpotIndex];
            // The headline is looked up through the key of the spot on show, so picture and text
            // are checked to belong together.
            Assert.Equal(f.W.Localization.GetLocalizedValue(spot.HeadlineKey), f.Card.Headline.text);
            Assert.True(spot.Root.ActiveInHierarchy);
            spots.Add(f.Card.SpotIndex);
            f.Host.Tap(f.Card.CloseButton.gameObject);
            f.Host.RunSeconds(f.Player.LoadSeconds);
        }
        // Closing a card early still moves on to another spot, so a player who closes adverts does
        // not see the same one twice in a row.
        Assert.NotEqual(spots[0], spots[1]);
    }

    // Each spot's headline and text, in the order the card shows them.
    static readonly (string Headline, string Text)[] s_englishSpots =
    [
        ("Merge to rarer stones", "Drag a stone onto an equal one: they become a rarer stone worth three times as much."),
        ("Treasure in every chest", "Wooden, iron and gold chests hold fossils, bars and experience."),
        ("Forge mighty pickaxes", "Trade bars at the smithy for pickaxes that multiply your income."),
        ("Boost your income", "Boosters multiply what your stones earn: ×2, ×3, ×5 and even ×100."),
    ];

    /// <summary>
    /// Must keep the order and the length of the English list, because the same index is used for
    /// the card's spot and for the expected text.
    /// </summary>
    static readonly (string Headline, string Text)[] s_russianSpots =
    [
        ("Объединяй камни", "Перетащи камень на такой же — получится более редкий, втрое дороже."),
        ("Сокровища в сундуках", "В деревянных, железных и золотых сундуках — окаменелости, слитки и опыт."),
        ("Куй могучие кирки", "Меняй слитки в кузнице на кирки, которые умножают доход."),
        ("Ускоряй доход", "Бустеры умножают доход камней: ×2, ×3, ×5 и даже ×100."),
    ];

    [Theory]
    [InlineData("en_US", "Advert", "Reward in", "Reward earned!")]
    [InlineData("ru_RU", "Реклама", "Награда через", "Награда получена!")]
    public void Every_text_of_the_card_comes_from_the_language_files_in_the_current_language(string language, string tag, string counting, string earned)
    {
        using var f = new AdvertFixture();
        f.W.Localization.CurrentLanguage = language;
        var expected = language == LocalizationManager.Russian ? s_russianSpots : s_englishSpots;
        // A spot added to the card fails here until its texts are in both lists, so it cannot go
        // unchecked.
        Assert.Equal(expected.Length, f.Card.Spots.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            f.Ads.ShowDoubleOfflineRew();
            Assert.True(f.Card.IsShowing);
            // A new game starts with the first spot and goes one further with each showing. The
            // fixture shows none itself, so the loop index and the spot index agree.
            Assert.Equal(i, f.Card.SpotIndex);
            Assert.Equal((tag, counting), (f.Card.Tag.text, f.Card.Status.text));
            Assert.Equal(expected[i], (f.Card.Headline.text, f.Card.Text.text));
            // The text for an earned reward does not depend on the spot, so one full countdown at
            // the end is enough and the other cards are closed at once.
            if (i == expected.Length - 1)
            {
                f.Host.RunSeconds(AdvertCard.DefaultCountdown);
                Assert.True(f.Card.RewardEarned);
                Assert.Equal((tag, earned), (f.Card.Tag.text, f.Card.Status.text));
            }
            f.Host.Tap(f.Card.CloseButton.gameObject);
            f.Host.RunSeconds(f.Player.LoadSeconds);
        }
        NoLanguageErrors(f.Host.Log);
    }

    /// <summary>
    /// How the player treats the offer: watches to the end, closes the card early, or takes the
    /// single amount while the advert still plays.
    /// </summary>
    public enum Offer { Watched, ClosedEarly, TakenMeanwhile }

    [Theory]
    [InlineData(Offer.Watched, 2f, false)]
    [InlineData(Offer.ClosedEarly, 0f, true)]
    [InlineData(Offer.TakenMeanwhile, 1f, false)]
    public void The_offline_panels_second_button_pays_twice_the_offer_after_a_whole_advert(Offer how, float times, bool panelStays)
    {
        using var dir = new TempFolder();
        var first = GameHost.Start(dir.Path);
        first.World.Events.gameObject.SetActive(false);
        BoardFixture.DigPiecesWorth(first, 60);
        first.Step();
        first.Quit();
        // The clock moves while no game is running, and the second game gets the same clock. It
        // therefore finds ten minutes of absence and makes the offer.
        first.Clock.Advance(TimeSpan.FromMinutes(10)); // an offer of 1200

        var host = GameHost.Start(dir.Path, clock: first.Clock);
        host.World.Miners.gameObject.SetActive(false);
        host.Step();
        var spawn = host.World.Spawn;
        Assert.True(spawn.afkPanel.ActiveSelf);
        host.World.Money.gameObject.SetActive(false); // no income ticks in the way
        host.RunSeconds(1f);
        float money = host.World.Money.moneyScore;
        var card = ((LocalAdvertPlayer)host.Scene.Services.Ads).Card!;

        host.Tap(spawn.ButtAFK[1]!.gameObject);
        Assert.True(card.IsShowing);
        // Leaves the countdown unfinished, so both closing the card and taking the offer happen
        // before the reward. The 3 s further down complete the 5 s.
        host.RunSeconds(2f);
        if (how == Offer.ClosedEarly) host.Tap(card.CloseButton.gameObject);
        if (how == Offer.TakenMeanwhile) spawn.X1AFK(spawn.OfflineOffer);
        host.RunSeconds(3f);

        // With an offer of 1200 this is 2400 for a whole advert, nothing for a closed one, and
        // 1200 when the single amount was taken first. The reward must not add its double to an
        // offer already paid.
        Assert.Equal(money + times * spawn.OfflineOffer, host.World.Money.moneyScore, 0);
        // The panel stays only after an early close, where nothing has been paid and the offer can
        // still be taken.
        Assert.Equal(panelStays, spawn.afkPanel.ActiveSelf);
        Assert.Equal(how == Offer.TakenMeanwhile, host.Log.Contains(LogLevels.Warning, "the offer was already taken"));
    }
}
