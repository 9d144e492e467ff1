/*
 * Starts the whole game in a temporary folder, plants level figures, restarts it and reads the HUD
 * after a single frame. A second test flips the language on a running CloudMachine and reads the
 * labels without stepping. The expected income text goes through FormatNumsHelper, so what is
 * checked is that the right figure reaches the label in time, not how numbers are shortened.
 */
using Pitwick.Economy;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Lifecycle;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Events;

/// <summary>The HUD shows the restored figures in the player's language from the first frame, and follows a language switch at once.</summary>
public class FirstFrameHudTests
{
    [Theory]
    [InlineData("ru-RU", "/сек")]
    [InlineData("en-US", "/sec")]
    public void The_first_frame_after_a_restart_shows_the_restored_income_level_and_experience(string system, string perSecond)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path, systemLanguage: system);
        // Long enough for the miners to dig a few pieces onto the board.
        host.RunSeconds(8f);
        host.World.Level.Currentlvl = 3;
        host.World.Level.CurrentEXP = 7f;
        host.World.Level.EXPtoTheNExtLvl = 45f;
        host.RunSeconds(1.1f);

        // Restart hands back the host to use from here on, so World is read again only after it;
        // the one Step is all the time the HUD gets.
        host = host.Restart();
        host.Step();

        var w = host.World;
        // With no income the label check below could pass on a restored zero.
        Assert.True(w.Spawn._TickProfit > 0f, "the board was restored without income");
        Assert.Equal("+" + FormatNumsHelper.FormatNum(w.Spawn._TickProfit) + perSecond, w.Events.TickText.text);
        Assert.Equal("3", w.Level.CurrentlvlText.text);
        Assert.Equal("7/45", w.Level.CurrentExp.text);
        Assert.Equal(7f / 45f, w.Level.LvlBarImage.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(LocalizationManager.Russian, "/сек")]
    [InlineData(LocalizationManager.English, "/sec")]
    public void A_language_switch_relabels_the_income_and_the_cloud_status_at_once(string language, string perSecond)
    {
        // Starts in the opposite language, so that the assignment below is a real change.
        using var machine = new CloudMachine(null, systemLanguage: language == LocalizationManager.Russian ? "en-US" : "ru-RU");
        var w = machine.W;
        string before = machine.Status;
        Assert.NotEqual("", before);

        // No frame runs between this and the checks, so the setter itself has to bring about the
        // relabelling.
        w.Localization.CurrentLanguage = language;

        bool russian = language == LocalizationManager.Russian;
        Assert.Equal(russian ? "Вы можете сохранить свою игру на Облако" : "You can save your game on the cloud", machine.Status);
        Assert.EndsWith(perSecond, w.Events.TickText.text);
    }
}
