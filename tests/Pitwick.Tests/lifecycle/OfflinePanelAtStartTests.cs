/*
 * Follows a player who returns after 30 minutes to a game that opens under its curtain, from the
 * panel appearing in the first frame to the tap that collects the offer.
 */
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Lifecycle;

/// <summary>The offer of the time away as a returning player meets it: under the start curtain, then tapped.</summary>
public class OfflinePanelAtStartTests
{
    [Fact]
    public void After_the_start_curtain_a_tap_on_collect_credits_the_offer_and_closes_it()
    {
        using var dir = new TempFolder();
        var first = OfflineIncomeTests.Stored(dir, passive: 60f, offlineLevel: 0);
        first.Clock.Advance(TimeSpan.FromMinutes(30));
        var host = GameHost.Start(dir.Path, clock: first.Clock);
        var w = host.World;
        w.Smithy.StartCurtain = true;
        host.Step();
        Assert.True(w.Spawn.afkPanel.ActiveSelf);
        // The limit of 1200 frames turns a curtain that stays down into a failure instead of an
        // endless loop.
        for (int frames = 0; w.Events.IsLoading && frames < 40 * 30; frames++) host.Step();
        Assert.False(w.Events.IsLoading, "the curtain never lifted");
        host.RunSeconds(1f);

        float money = w.Money.moneyScore;
        host.Tap(w.Spawn.ButtAFK[0]!.gameObject);
        host.RunSeconds(1f);

        Assert.False(w.Spawn.afkPanel.ActiveSelf);
        // At least, not exactly: the game runs on for a second and may earn more.
        Assert.True(w.Money.moneyScore >= money + w.Spawn.OfflineOffer, $"money {w.Money.moneyScore}, before {money}, offer {w.Spawn.OfflineOffer}");
    }
}
