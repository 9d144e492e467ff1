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

    [Fact]
    public void Triggers_bools_and_clip_ends_move_between_states()
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("door");
        var anim = go.AddComponent<Animator>();
        int shut = 0;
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
