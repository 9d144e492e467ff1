using System.Diagnostics;
using System.Numerics;
using Pitwick.Platform.Raylib;
using Pitwick.Platform.Services;

namespace Pitwick.Tests.Platform;

/// <summary>The display's button edges checked against the window's level, poll by poll (1 ms apart).</summary>
public class DisplayButtonEdgesTests
{
    sealed class Rig
    {
        public readonly InputQueue Queue = new(new MemoryLog());
        public readonly DisplayButtonEdges Edges;
        long _now = 1;

        public Rig() => Edges = new DisplayButtonEdges(Queue);

        /// <summary>One poll: <paramref name="display"/> holds the edges that arrive ("P" press, "R" release).</summary>
        public bool Poll(string display = "", bool held = false, bool onScreen = true, int ms = 1)
        {
            _now += Stopwatch.Frequency * ms / 1000;
            return Edges.Poll(new Vector2(300, 400), true, onScreen, held, 0f, _now, () =>
            {
                foreach (char c in display) Edges.Add(c == 'P');
            });
        }

        public string Frames(int n) => string.Join(" ", Enumerable.Range(0, n).Select(_ =>
        {
            var s = Queue.TakeFrame();
            return s.Cancelled ? "c" : s.Down ? "d" : "u";
        }));
    }

    [Fact]
    public void A_tap_the_window_never_saw_reaches_the_game_as_a_press_then_a_release()
    {
        var r = new Rig();
        Assert.True(r.Poll("PR"));
        for (int i = 0; i < 300; i++) Assert.True(r.Poll());
        Assert.Equal("d u u", r.Frames(3));
    }

    [Theory]
    // The display's press comes in the same poll as the window's level, a poll before it, or a poll after it.
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_held_press_seen_by_both_is_one_touch_and_the_display_stays_in_use(int displayLead)
    {
        var r = new Rig();
        for (int poll = -2; poll < 50; poll++)
        {
            bool held = poll >= 0 && poll < 40;
            string display = poll == displayLead ? "P" : poll == 40 + displayLead ? "R" : "";
            Assert.True(r.Poll(display, held));
        }
        Assert.True(r.Poll());
        Assert.Equal("d u u", r.Frames(3));
    }

    [Fact]
    public void A_press_elsewhere_on_the_desktop_is_not_the_games()
    {
        var r = new Rig();
        Assert.True(r.Poll("P", onScreen: false));
        Assert.True(r.Poll(onScreen: false));
        Assert.True(r.Poll("R"));
        Assert.True(r.Poll());
        Assert.Equal("u u", r.Frames(2));
    }

    [Fact]
    public void A_release_the_display_never_sends_is_taken_from_the_window_after_a_quarter_second()
    {
        var r = new Rig();
        r.Poll("P", held: true);
        r.Poll(held: true);
        for (int i = 0; i < 200; i++) r.Poll();
        Assert.True(r.Queue.ButtonDown);
        for (int i = 0; i < 60; i++) r.Poll();
        Assert.False(r.Queue.ButtonDown);
        Assert.Equal("d u", r.Frames(2));
    }

    [Theory]
    // A click the window saw whole: the display is silent, and the click still counts.
    [InlineData(30, "d u u")]
    // A long hold: after 0.15 s the press is taken from the window.
    [InlineData(400, "d d d")]
    public void A_press_only_the_window_saw_means_the_display_sends_none_and_it_is_not_lost(int heldMs, string frames)
    {
        var r = new Rig();
        bool inUse = true;
        for (int ms = 0; ms < heldMs && inUse; ms++) inUse = r.Poll(held: true);
        for (int i = 0; i < 3 && inUse; i++) inUse = r.Poll();
        Assert.False(inUse);
        Assert.Equal(frames, r.Frames(3));
    }
}
