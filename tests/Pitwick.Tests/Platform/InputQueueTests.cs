using System.Numerics;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Raylib;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Raylib_cs;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Platform;

/// <summary>The window's input queue fed with scripted polls, as raylib reports them between frames.</summary>
public class InputQueueTests
{
    /// <summary>
    /// A poll: P pressed edge, R released edge, D button held now, F focus gone, O pointer off the
    /// window, "." nothing. Polls of one frame are separated by spaces, frames by "|".
    /// </summary>
    static void Feed(InputQueue q, string polls, Vector2 at)
    {
        foreach (var p in polls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            q.ReadPointer(new PointerReading(at, p.Contains('P'), p.Contains('R'), p.Contains('D'), !p.Contains('F'), !p.Contains('O')));
    }

    /// <summary>What the game is told each frame: d held, u up, c cancelled.</summary>
    static string Frames(InputQueue q, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            var s = q.TakeFrame();
            seen.Add(s.Cancelled ? "c" : s.Down ? "d" : "u");
        }
        return string.Join(" ", seen);
    }

    [Theory]
    // A tap inside one poll: a press this frame, the release the next.
    [InlineData("PR", "d u u")]
    // A tap seen over two polls of one frame.
    [InlineData("PD R", "d u u")]
    // Down, up and down again in one poll: a full tap, then a touch that stays.
    [InlineData("PRD", "d u d d")]
    // Held, then let go and pressed again inside one poll: the touch ends and a new one begins.
    [InlineData("PD | PRD", "d u d")]
    // A release with no press (pressed outside the window): nothing happens.
    [InlineData("R", "u u")]
    // A press seen only as the held level still begins a touch.
    [InlineData("D | .", "d u u")]
    // Focus lost mid-drag: the touch is cancelled, and the still-held button does not begin a new one.
    [InlineData("PD | D | DF | D | D", "d d c u u")]
    // After the cancel, letting go and pressing again begins a touch as usual.
    [InlineData("PD | DF | R | PD", "d c u d")]
    // The pointer leaving the window with the button held cancels too; leaving with it up does not.
    [InlineData("PD | DO", "d c u")]
    [InlineData("O | PR", "u d u")]
    // Two taps inside one frame: both reach the game, in order.
    [InlineData("PR PR", "d u d u u")]
    public void Every_press_and_release_reaches_the_game_one_change_a_frame_in_order(string script, string expected)
    {
        var q = new InputQueue(new MemoryLog());
        var frames = script.Split('|');
        var told = new List<string>();
        foreach (var f in frames)
        {
            Feed(q, f, new Vector2(100, 200));
            told.Add(Frames(q, 1));
        }
        int more = expected.Split(' ').Length - told.Count;
        if (more > 0) told.Add(Frames(q, more));
        Assert.Equal(expected, string.Join(" ", told));
        Assert.Equal(0, q.Pending);
    }

    [Fact]
    public void A_quick_tap_lands_where_it_was_pressed_even_when_the_pointer_moved_on_before_the_frame()
    {
        var log = new MemoryLog();
        var q = new InputQueue(log);
        Feed(q, "PR", new Vector2(100, 200));
        Feed(q, ".", new Vector2(700, 900));

        var press = q.TakeFrame();
        var release = q.TakeFrame();
        var after = q.TakeFrame();
        Assert.Equal((true, new Vector2(100, 200)), (press.Down, press.CanvasPosition));
        Assert.Equal((false, new Vector2(100, 200)), (release.Down, release.CanvasPosition));
        Assert.Equal((false, new Vector2(700, 900)), (after.Down, after.CanvasPosition));
    }

    [Fact]
    public void A_stray_release_and_a_bad_position_are_logged_or_ignored_and_the_queue_stays_bounded()
    {
        var log = new MemoryLog();
        var q = new InputQueue(log);
        Feed(q, "R", new Vector2(10, 10));
        Assert.True(log.Contains("a button release without a press"));

        q.ReadPointer(new PointerReading(new Vector2(float.NaN, 5), true, true, false));
        var s = q.TakeFrame();
        Assert.Equal((true, new Vector2(10, 10)), (s.Down, s.CanvasPosition));
        q.TakeFrame();

        // A stalled loop: the queue keeps a bounded number and says so.
        for (int i = 0; i < 1000; i++) Feed(q, "PR", new Vector2(10, 10));
        Assert.True(q.Pending <= 256, $"{q.Pending} events kept");
        Assert.True(log.Contains(LogLevels.Warning, "presses wait for the game"));
    }

    [Theory]
    // Two Esc taps in one frame close two dialogs: one a frame.
    [InlineData("Escape Escape", "Escape|Escape")]
    // Enter with Alt held is the fullscreen toggle, not Enter; so is F11.
    [InlineData("alt:Enter", "fullscreen")]
    [InlineData("alt:KpEnter F11", "fullscreen|fullscreen")]
    [InlineData("Enter KpEnter", "Enter|Enter")]
    // Different keys of one frame arrive together; keys the game does not use are dropped.
    [InlineData("F9 A Space F10 F12", "F10,F12,F9,Space")]
    // A repeat waits for the next frame, and so does everything after it.
    [InlineData("F11 Escape F11 Space", "Escape,fullscreen|Space,fullscreen")]
    // Tab with Shift held goes back: a key of its own, so both reach the game in one frame.
    [InlineData("Tab shift:Tab Tab", "ShiftTab,Tab|Tab")]
    // The board's keys; a letter the game has no use for is dropped.
    [InlineData("Left Right Up Down C B", "C,Down,Left,Right,Up")]
    public void Key_taps_of_one_frame_all_reach_the_game_in_order(string presses, string expected)
    {
        var q = new InputQueue(new MemoryLog());
        foreach (var p in presses.Split(' '))
        {
            bool alt = p.StartsWith("alt:", StringComparison.Ordinal), shift = p.StartsWith("shift:", StringComparison.Ordinal);
            q.ReadKey(Enum.Parse<KeyboardKey>(p[(p.IndexOf(':') + 1)..]), alt, shift);
        }
        var told = new List<string>();
        foreach (var _ in expected.Split('|'))
        {
            q.TakeFrame();
            var keys = Enum.GetValues<Key>().Where(q.WasPressed).Select(k => k.ToString()).ToList();
            if (q.FullscreenToggled) keys.Add("fullscreen");
            keys.Sort(StringComparer.Ordinal);
            told.Add(string.Join(",", keys));
        }
        Assert.Equal(expected, string.Join("|", told));
        q.TakeFrame();
        Assert.False(q.FullscreenToggled || Enum.GetValues<Key>().Any(q.WasPressed));
    }

    [Fact]
    public void A_tap_inside_one_poll_on_the_settings_gear_opens_the_panel()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        var gear = AllObjects(host.Scene).Single(g => g.Name == "SettingsButton");
        var panel = Panel(host.World);
        var q = new InputQueue(host.Log);

        q.ReadPointer(new PointerReading(Pitwick.Platform.SceneGraph.Scene.WorldToCanvas(gear.Position), true, true, false));
        for (int i = 0; i < 45; i++)
        {
            var s = q.TakeFrame();
            host.Backend.SetPointer(s.CanvasPosition, s.Down);
            if (s.Cancelled) host.Backend.CancelPointer();
            host.Step();
        }
        Assert.True(panel.ActiveInHierarchy);
    }
}
