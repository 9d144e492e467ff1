/*
 * Plays the settings panel's round trip in a hosted game, tapping the gear and then Close, and
 * looks at the panel only after each slide has had time to finish.
 */
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.SceneSetup;

public class SettingsPanelTests
{
    [Fact]
    public void The_gear_opens_the_settings_panel_and_its_close_button_slides_it_away()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var panel = Panel(host.World);
        Assert.False(panel.ActiveSelf);

        var gear = AllObjects(host.Scene).Single(g => g.Name == "SettingsButton");
        host.Tap(gear);
        // The panel moves over time, so it matches targetTransform only once the slide is over.
        host.RunSeconds(1.1f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(host.World.Events.targetTransform.Position, panel.Position);

        ButtonIn(panel, "Close").Click();
        host.RunSeconds(1.1f);
        Assert.False(panel.ActiveSelf);
        Assert.True(File.Exists(dir.File("prefs.json")), "closing a panel saves the game");
    }
}
