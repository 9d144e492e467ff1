using Pitwick.Platform.SceneGraph;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Events;

/// <summary>Only one main panel is open at a time; one asked for while another slides out opens once that one has gone.</summary>
public class OnePanelTests
{
    static GameObject MenuButton(GameHost host, string name) => AllObjects(host.Scene).Single(g => g.Name == name);

    static IEnumerable<(string Name, GameObject Panel)> Panels(GameWorld w) => new[]
    {
        ("upgrades", w.Events.panelUpg), ("chests", w.Events.panelChests), ("prestige", w.Events.panelPrestige),
        ("gallery", w.Events.panelGallery), ("settings", w.Events.panelSettings), ("quests", w.Quests.QuestPanel!),
        ("barter", w.Money.panelBarter),
    };

    static string OpenPanels(GameHost host) =>
        string.Join(",", Panels(host.World).Where(p => p.Panel.ActiveInHierarchy).Select(p => p.Name));

    [Theory]
    [InlineData("ChestsButton")]
    [InlineData("PrestigeButton")]
    [InlineData("QuestsButton")]
    [InlineData("GalleryButton")]
    [InlineData("SettingsButton")]
    [InlineData("BarterButton")]
    public void A_second_panel_is_refused_while_one_is_open_and_opens_after_the_first_has_slid_out(string other)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        host.Tap(MenuButton(host, "UpgradesButton"));
        host.RunSeconds(1.1f);
        Assert.Equal("upgrades", OpenPanels(host));

        // The open panel may cover the button; its click is refused all the same.
        var button = MenuButton(host, other).GetComponent<Pitwick.Platform.UI.Button>()!;
        host.Tap(button.gameObject);
        button.Click();
        host.RunSeconds(1.1f);
        Assert.Equal("upgrades", OpenPanels(host));

        // Asked for while the upgrades slide out: it waits its turn, never lost, never beside them.
        host.World.Events.ClosePanel(host.World.Events.panelUpg);
        host.RunSeconds(0.5f);
        button.Click();
        host.Step();
        Assert.Equal("upgrades", OpenPanels(host));
        host.RunSeconds(1.6f);
        Assert.Equal(Panels(host.World).Single(p => p.Panel == OpenedBy(host, other)).Name, OpenPanels(host));
    }

    static GameObject OpenedBy(GameHost host, string button) => button switch
    {
        "ChestsButton" => host.World.Events.panelChests,
        "PrestigeButton" => host.World.Events.panelPrestige,
        "QuestsButton" => host.World.Quests.QuestPanel!,
        "GalleryButton" => host.World.Events.panelGallery,
        "SettingsButton" => host.World.Events.panelSettings,
        _ => host.World.Money.panelBarter,
    };
}
