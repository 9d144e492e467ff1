using System.Numerics;
using Pitwick.Platform.SceneGraph;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Events;

/// <summary>Panels take taps from the moment they start to slide, and a menu tap while a panel slides out is never lost.</summary>
public class PanelTapTests
{
    static GameObject Named(GameHost host, string name) => AllObjects(host.Scene).Single(g => g.Name == name);

    /// <summary>Where <paramref name="part"/> of a sliding panel stands once the panel has arrived: what the player aims at.</summary>
    static Vector3 Arrived(GameHost host, GameObject panel, GameObject part) =>
        part.Position - panel.Position + host.World.Events.targetTransform.Position;

    static void TapAt(GameHost host, Vector3 at)
    {
        host.PointerDown(at);
        host.PointerUp(at);
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void A_tab_tapped_while_the_upgrades_slide_in_switches_the_tab(float after)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var e = host.World.Events;
        var u = host.World.Upgrades;
        host.Tap(Named(host, "UpgradesButton"));
        host.RunSeconds(after);
        Assert.True(u.list1.ActiveSelf);

        TapAt(host, Arrived(host, e.panelUpg, Named(host, "TabFossils")));
        Assert.True(u.list2.ActiveSelf, $"the tab tapped {after} s after opening was lost");
        Assert.False(u.list1.ActiveSelf);
        // The press finished the slide: the panel stands where it was going.
        Assert.Equal(e.targetTransform.Position, e.panelUpg.Position);

        // And the panel still closes from there.
        TapAt(host, Named(host, "Upgrades").Find("Content")!.Find("Close")!.Position);
        host.RunSeconds(1.1f);
        Assert.False(e.panelUpg.ActiveSelf);
    }

    public static TheoryData<string, float> MenuTapsDuringAClose => new()
    {
        { "tap", 0.1f }, { "tap", 0.3f }, { "tap", 0.7f },
        { "click", 0.1f }, { "click", 0.5f }, { "click", 0.9f },
    };

    /// <summary>"tap" presses the pointer on the button; "click" fires the button without a press, as a key or script would.</summary>
    [Theory]
    [MemberData(nameof(MenuTapsDuringAClose))]
    public void A_menu_button_pressed_while_a_panel_slides_out_opens_its_panel_once_that_one_has_gone(string how, float after)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var e = host.World.Events;
        host.Tap(Named(host, "UpgradesButton"));
        host.RunSeconds(1.1f);
        e.ClosePanel(e.panelUpg);
        host.RunSeconds(after);

        var chests = Named(host, "ChestsButton");
        if (how == "tap")
        {
            host.Tap(chests);
        }
        else
        {
            chests.GetComponent<Pitwick.Platform.UI.Button>()!.Click();
            host.Step();
            // Not yet: the upgrades are still on their way out.
            Assert.True(e.panelUpg.ActiveSelf);
            Assert.False(e.panelChests.ActiveSelf);
        }
        // The old panel's second out, then the new one's slide in.
        host.RunSeconds(2.1f);
        Assert.False(e.panelUpg.ActiveSelf);
        Assert.True(e.panelChests.ActiveSelf, $"the chests asked for {after} s into the close did not open");
        Assert.Equal(e.targetTransform.Position, e.panelChests.Position);
    }

    [Fact]
    public void Of_two_panels_asked_for_during_a_close_the_last_one_opens_and_only_it()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var e = host.World.Events;
        e.OpenPanel(e.panelUpg);
        host.RunSeconds(1.1f);
        e.ClosePanel(e.panelUpg);
        e.OpenPanel(e.panelChests);
        e.OpenPanel(e.panelGallery);
        host.RunSeconds(2.2f);
        Assert.Equal((false, false, true), (e.panelUpg.ActiveSelf, e.panelChests.ActiveSelf, e.panelGallery.ActiveSelf));
    }

    [Fact]
    public void A_tap_on_the_board_while_a_panel_slides_out_takes_it_away_at_once_and_the_next_opens_freely()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var e = host.World.Events;
        e.OpenPanel(e.panelSettings);
        host.RunSeconds(1.1f);
        e.ClosePanel(e.panelSettings);
        host.RunSeconds(0.2f);
        TapAt(host, host.World.Cells[^1].Position);
        Assert.False(e.panelSettings.ActiveSelf);
        e.OpenPanel(e.panelPrestige);
        host.Step();
        Assert.True(e.panelPrestige.ActiveSelf);
        // The hide scheduled by the earlier close does not take the new panel's place away.
        host.RunSeconds(1.5f);
        Assert.True(e.panelPrestige.ActiveSelf);
        Assert.Equal(e.targetTransform.Position, e.panelPrestige.Position);
    }
}
