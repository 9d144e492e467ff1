/*
 * Checks that clip events fire the right number of times at any playback speed, and that triggers,
 * bools and clip ends move an animator between states. Each test builds its own TestScene, gives
 * one object an Animator with short clips, steps whole frames and compares counters raised by the
 * event callbacks, or the state name. A frame lasts 0.025 s, so forty frames make a second.
 */
using Pitwick.Platform.Animation;

namespace Pitwick.Tests.Engine;

public class AnimatorTests
{
    [Theory]
    [InlineData(1f, 4)]   // a 1 s loop with its stroke at 0.5 s: four strokes in four seconds
    [InlineData(2f, 8)]   // twice the speed, twice the strokes
    [InlineData(0f, 0)]   // stopped
    [InlineData(30f, 120)] // many loops inside one frame still fire every stroke
    public void Loop_events_fire_once_per_pass_at_any_speed(float speed, int expected)
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("miner");
        var anim = go.AddComponent<Animator>();
        int strokes = 0;
        anim.AddClip(new AnimationClip("dig", 1f, loop: true).AddEvent(0.5f, () => strokes++));
        anim.speed = speed;
        t.Frames(160);
        Assert.Equal(expected, strokes);
    }

    [Theory]
    [InlineData(0.37f, 2, 2, 1)]  // 1.79 passes in 4.85 s
    [InlineData(1f, 5, 5, 4)]     // 4.85 passes
    [InlineData(2.6f, 13, 13, 12)] // 12.61 passes
    [InlineData(41f, 199, 199, 198)] // 198.85 passes, more than one in a frame
    public void Every_event_of_a_loop_fires_once_in_each_pass_that_reaches_it(float speed, int atStart, int atThird, int nearEnd)
    {
        using var t = new TestScene();
        var anim = t.Scene.CreateObject("miner").AddComponent<Animator>();
        int start = 0, third = 0, alsoThird = 0, end = 0;
        anim.AddClip(new AnimationClip("dig", 1f, loop: true)
            .AddEvent(0f, () => start++).AddEvent(0.3f, () => third++).AddEvent(0.3f, () => alsoThird++).AddEvent(0.9f, () => end++));
        anim.speed = speed;
        // 194 frames are 4.85 s. At speed 0.37 that is 1.79 passes: 0 and 0.3 are reached in both
        // passes, 0.9 only in the first, which gives 2, 2, 1.
        t.Frames(194);
        Assert.Equal((atStart, atThird, atThird, nearEnd), (start, third, alsoThird, end));
    }

    [Fact]
    public void Triggers_bools_and_clip_ends_move_between_states()
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("door");
        var anim = go.AddComponent<Animator>();
        int shut = 0;
        // No state is chosen by hand, so the animator must start in the clip added first.
        anim.AddClip(new AnimationClip("idle", 1f, true))
            .AddClip(new AnimationClip("close", 0.5f, false).AddEvent(0.5f, () => shut++))
            .AddClip(new AnimationClip("float", 1f, true))
            .AddTrigger("idle", "close", "Close")
            .AddOnEnd("close", "idle")
            .AddBool("*", "float", "Floating", true)
            .AddBool("float", "idle", "Floating", false);
        t.Frames(2);
        Assert.Equal("idle", anim.CurrentState);
        anim.SetTrigger("Close");
        t.Frames(1);
        Assert.Equal("close", anim.CurrentState);
        // 25 frames are 0.625 s, past the 0.5 s clip. Its event sits exactly on the clip's end and
        // must still fire before the move back to idle.
        t.Frames(25);
        Assert.Equal(("idle", 1), (anim.CurrentState, shut));
        anim.SetBool("Floating", true);
        t.Frames(1);
        Assert.Equal("float", anim.CurrentState);
        anim.SetBool("Floating", false);
        t.Frames(1);
        Assert.Equal("idle", anim.CurrentState);
    }
}
