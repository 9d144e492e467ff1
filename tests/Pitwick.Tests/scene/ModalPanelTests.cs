/*
 * Checks that an open panel is modal: the board and menu behind it take no input, and the shade is
 * drawn between them and the panel. The two panel tests run once for each name in Panels, which
 * PanelOf turns into an object of that test's own game, open it through OpenPanel and let time
 * pass before they act. The language test uses the settings panel alone and taps a language button
 * to see the mark move.
 */
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Board;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.SceneSetup;

/// <summary>Every panel holds the screen: the board and the menu behind it are dimmed and out of reach, badges stay under it.</summary>
public class ModalPanelTests
{
    /// <summary>
    /// Single demands exactly one match, so a second object named Daily with an Image would fail
    /// the test instead of picking one at random.
    /// </summary>
    static GameObject PanelOf(GameWorld w, string name) => name switch
    {
        "settings" => w.Events.panelSettings,
        "barter" => w.Money.panelBarter,
        "upgrades" => w.Events.panelUpg,
        "prestige" => w.Events.panelPrestige,
        "gallery" => w.Events.panelGallery,
        "quests" => w.Quests.QuestPanel!,
        "daily" => AllObjects(w.Ui.Scene).Single(g => g.Name == "Daily" && g.GetComponent<Image>() is not null),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each name here needs an arm in PanelOf; one without it ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> Panels => new() { "settings", "barter", "upgrades", "prestige", "gallery", "quests", "daily" };

    static GameObject Shade(GameWorld w) => w.Ui.Find("PanelShade")!;

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_drag_on_the_board_behind_an_open_panel_merges_nothing(string name)
    {
        using var f = new BoardFixture();
        // The bottom corner cells lie outside every panel's frame.
        var a = f.Place(26, level: 0, value: 1f);
        var b = f.Place(30, level: 0, value: 1f);
        f.Settle();
        var panel = PanelOf(f.W, name);
        f.W.Events.OpenPanel(panel);
        f.Host.RunSeconds(1.1f);
        Assert.True(Shade(f.W).ActiveSelf);

        var from = a.gameObject.Position;
        // The pieces are equal in level and value, so this drag would merge them on an open board,
        // as the second drag below shows.
        f.Drag(a.gameObject, b.gameObject.Position);
        f.Settle();
        Assert.True(a.gameObject.Exists && b.gameObject.Exists, $"two pieces merged through the open {name} panel");
        Assert.Equal((0, 0), (a._prefabLevel, b._prefabLevel));
        // The dragged piece must also stand exactly where it started, so a move without a merge
        // fails too.
        Assert.Equal(from, a.gameObject.Position);

        // Once it has gone the board is the player's again.
        f.W.Events.ClosePanel(panel);
        // A single step after ClosePanel must be enough to switch the shade off; the longer wait
        // that follows comes before the board is tried again.
        f.Host.Step();
        Assert.False(Shade(f.W).ActiveSelf);
        f.Host.RunSeconds(1.1f);
        f.Drag(a.gameObject, b.gameObject.Position);
        f.Settle();
        Assert.Equal(1, b._prefabLevel);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_dim_lies_under_the_panel_and_over_the_menu_and_its_badges(string name)
    {
        using var f = new BoardFixture();
        var panel = PanelOf(f.W, name);
        f.W.Events.OpenPanel(panel);
        f.Host.RunSeconds(1.1f);
        // The required drawing order is badge, then shade, then panel, each with a strictly higher
        // SortingOrder than the one before.
        int shade = Shade(f.W).GetComponent<Image>()!.SortingOrder;
        Assert.True(shade < panel.GetComponent<Visual>()!.SortingOrder);
        foreach (var badge in new[] { f.W.Chests.YelowBump, AllObjects(f.Host.Scene).Single(g => g.Name == "ClaimReady") })
            Assert.True(badge.GetComponent<Visual>()!.SortingOrder < shade, $"{badge.Name} draws over the dim");

        // A menu button behind the dim takes no tap.
        f.Host.Tap(AllObjects(f.Host.Scene).Single(g => g.Name == (name == "upgrades" ? "ChestsButton" : "UpgradesButton")));
        f.Host.RunSeconds(1.1f);
        Assert.True(panel.ActiveSelf);
        // The upgrades case taps the chests button instead, because its own panel is already open
        // and could not show that the tap was ignored.
        Assert.False((name == "upgrades" ? f.W.Events.panelChests : f.W.Events.panelUpg).ActiveSelf);
    }

    [Theory]
    [InlineData(LocalizationManager.English, LocalizationManager.Russian)]
    [InlineData(LocalizationManager.Russian, LocalizationManager.English)]
    public void The_language_in_use_is_marked_and_the_mark_follows_a_switch(string first, string then)
    {
        using var f = new BoardFixture();
        var settings = f.W.Events.panelSettings;
        f.W.Localization.CurrentLanguage = first;
        f.W.Events.OpenPanel(settings);
        f.Host.RunSeconds(1.1f);
        // Looks the mark up afresh at each call, so the same helper serves before and after the
        // switch.
        bool Marked(string code) => settings.Find(code)!.Find("Selected")!.ActiveSelf;
        Assert.Equal((true, false), (Marked(first), Marked(then)));

        f.Host.Tap(settings.Find(then)!);
        Assert.Equal(then, f.W.Localization.CurrentLanguage);
        Assert.Equal((false, true), (Marked(first), Marked(then)));
    }
}
