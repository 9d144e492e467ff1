/*
 * Checks when the game sends a desktop notification, with a fake bus in place of the desktop's
 * service. Each test builds a game around that bus, chooses the setting and whether the window is
 * in the background, and then brings about a cause by changing game state and running frames. The
 * notifier has to notice the change by itself, and the test reads what reached the bus. Some tests
 * also call the notifier directly to see whether it accepts a message.
 */
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Board;

namespace Pitwick.Tests.Services;

/// <summary>Stands for the desktop's notification service: remembers what it was sent, or answers that it is not there.</summary>
public sealed class FakeNotificationBus : INotificationBus
{
    /// <summary>
    /// Holds accepted messages only; a refused one leaves no trace here.
    /// </summary>
    public readonly List<(string Title, string Text)> Sent = new();
    /// <summary>
    /// Null means the service accepts; any text is handed back as the error.
    /// </summary>
    public string? Refusal;

    public Task<string?> SendAsync(string title, string text)
    {
        if (Refusal is null) Sent.Add((title, text));
        // The task is already complete, so the sender never waits for an answer.
        return Task.FromResult(Refusal);
    }
}

public class DesktopNotifierTests
{
    sealed class Game : IDisposable
    {
        public readonly FakeNotificationBus Bus = new();
        public readonly BoardFixture F;

        public Game(bool enabled = true, bool background = true)
        {
            F = new BoardFixture(notifications: Bus);
            // False leaves the setting untouched instead of switching it off, so those tests
            // depend on a new game starting with notifications off.
            if (enabled) Notifier.SetEnabled(true);
            F.Host.Backend.InBackground = background;
            F.Host.RunSeconds(1f);
        }

        public GameHost Host => F.Host;
        public DesktopNotifier Notifier => Host.Scene.FindComponent<DesktopNotifier>()!;
        public void Dispose() => F.Dispose();
    }

    /// <summary>Brings about <paramref name="cause"/> through its owner, as play would.</summary>
    static void Cause(Game g, NotificationCause cause)
    {
        var w = g.Host.World;
        switch (cause)
        {
            case NotificationCause.ChestOpened:
                w.Chests.ChestList1_BoolIsFull[0] = true;
                // Slot 0 is made full with its timer running and 2 s left; the 4 s of frames carry
                // it past zero.
                w.Chests.TimerChestIsOn[0] = true;
                w.Chests.ChestsList1Timer[0] = 2f;
                g.Host.RunSeconds(4f);
                break;
            case NotificationCause.DailyReady:
                w.Daily.lastClaimTime = g.Host.Clock.UtcNow;
                g.Host.RunSeconds(1f);
                // Claiming just now normally leaves the reward waiting, so the clock jumps 24
                // hours to make it ready. If it is ready already, the jump is zero.
                g.Host.Clock.Advance(TimeSpan.FromHours(w.Daily.RewardReady() ? 0 : 24));
                g.Host.RunSeconds(1f);
                break;
            case NotificationCause.BoosterEnded:
                w.Events.x2BoostMethod();
                g.Host.RunSeconds(1f);
                // The boost first runs for a second and is then cut to 1 s, so that it ends within
                // the next three.
                w.Events.x2BoostTimer = 1f;
                g.Host.RunSeconds(3f);
                break;
            // The loop ends only because each spawn uses up a free tile; a spawn that left the
            // list unchanged would hang the test.
            case NotificationCause.BoardFull:
                while (w.Spawn._listOfAvailableTiles.Count > 0) w.Spawn.SpawnDirt();
                g.Host.RunSeconds(1f);
                break;
        }
    }

    public static TheoryData<NotificationCause, string> Causes => new()
    {
        { NotificationCause.ChestOpened, "A chest has finished opening" },
        { NotificationCause.DailyReady, "Your daily reward is ready" },
        { NotificationCause.BoosterEnded, "A booster has ended" },
        { NotificationCause.BoardFull, "The board is full: merge some pieces" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void Each_cause_sends_one_notification_while_the_window_is_in_the_background(NotificationCause cause, string text)
    {
        using var g = new Game();
        Cause(g, cause);
        Assert.Equal(("Pitwick", text), Assert.Single(g.Bus.Sent));
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void Nothing_is_sent_when_the_setting_is_off_or_the_window_is_in_front(NotificationCause cause, string text)
    {
        using (var off = new Game(enabled: false))
        {
            Cause(off, cause);
            Assert.Empty(off.Bus.Sent);
        }
        using var front = new Game(background: false);
        Cause(front, cause);
        Assert.Empty(front.Bus.Sent);
        // The texts come with the shared rows; no message exists to compare them with here, so
        // this only uses the parameter.
        Assert.NotEmpty(text);
    }

    [Fact]
    public void At_most_one_notification_goes_out_a_minute()
    {
        using var g = new Game();
        Cause(g, NotificationCause.ChestOpened);
        // Comes a few seconds after the chest's message, well inside the minute, so it is not
        // sent.
        Cause(g, NotificationCause.BoardFull);
        Assert.Single(g.Bus.Sent);

        // Once the minute is over, one direct call is accepted and the next, in the same frame, is
        // refused. The count of 2 is the chest and the booster.
        g.Host.RunSeconds(61f);
        Assert.True(g.Notifier.Notify(NotificationCause.BoosterEnded));
        Assert.False(g.Notifier.Notify(NotificationCause.BoardFull));
        Assert.Equal(2, g.Bus.Sent.Count);
    }

    [Fact]
    public void Without_a_notification_service_one_line_says_so_and_nothing_more_is_tried()
    {
        using var g = new Game();
        g.Bus.Refusal = "org.freedesktop.DBus.Error.ServiceUnknown";
        Cause(g, NotificationCause.BoardFull);
        g.Host.RunSeconds(61f);
        // The 61 s rule out the one-a-minute limit as the reason for this false: the notifier has
        // given up after the refusal.
        Assert.False(g.Notifier.Notify(NotificationCause.ChestOpened));
        Assert.Empty(g.Bus.Sent);
        Assert.Single(g.Host.Log.Lines, l => l.Message.Contains("no notification service answers", StringComparison.Ordinal));
    }

    [Fact]
    public void The_choice_is_kept_in_the_settings_and_starts_off()
    {
        using var g = new Game(enabled: false);
        Assert.False(g.Notifier.Enabled);
        g.Host.World.Events.OpenPanel(g.Host.World.Ui.Find("Settings")!);
        g.Host.RunSeconds(1.1f);
        var option = g.Host.World.Ui.Find("Settings")!.Find("DesktopNotifications")!;
        option.GetComponent<Pitwick.Platform.UI.Button>()!.Click();
        Assert.True(g.Notifier.Enabled);
        // The restarted game has a new notifier, so its value must come from the stored settings.
        var again = g.Host.Restart();
        Assert.True(again.Scene.FindComponent<DesktopNotifier>()!.Enabled);
    }
}
