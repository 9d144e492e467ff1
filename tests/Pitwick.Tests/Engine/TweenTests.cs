/*
 * Checks that tweens land exactly on their ends, call back once, keep to their axis, follow a
 * sequence and stop when killed. Each test starts tweens on one object of a new TestScene, steps
 * frames, then reads the object's placement and what the callbacks recorded. A frame lasts 0.025
 * s, so half a second is twenty frames.
 */
using System.Numerics;
using Pitwick.Platform.Animation;

namespace Pitwick.Tests.Engine;

public class TweenTests
{
    [Fact]
    public void A_move_lands_exactly_on_its_end_and_its_callback_fires_once()
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("g");
        int done = 0;
        go.TweenMove(new Vector3(2, 4, 0), 0.5f).SetEase(Ease.OutBack).OnComplete(() => done++);
        t.Frames(10);
        Assert.NotEqual(new Vector3(2, 4, 0), go.Position);
        t.Frames(10);
        // The comparison is exact, so the last frame has to set the end value itself; a rounded
        // result of the ease would not do.
        Assert.Equal(new Vector3(2, 4, 0), go.Position);
        t.Frames(10);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Duration_zero_lands_at_once_and_completes_in_the_same_frame()
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("g");
        int done = 0;
        go.TweenScale(3f, 0f).OnComplete(() => done++);
        // Read before any frame has run: the value lands inside the call, while the callback is
        // only checked after a frame.
        Assert.Equal(new Vector3(3), go.LocalScale);
        t.Frames(1);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Axis_tweens_touch_only_their_axis()
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("g");
        go.Position = new Vector3(1, 1, -0.1f);
        go.TweenMoveX(5, 0.1f);
        go.TweenScaleY(2, 0.1f);
        t.Frames(5);
        Assert.Equal(new Vector3(5, 1, -0.1f), go.Position);
        Assert.Equal(new Vector3(1, 2, 1), go.LocalScale);
    }

    [Fact]
    public void A_sequence_plays_its_steps_in_order_and_joined_tweens_together()
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("g");
        var log = new List<string>();
        go.NewSequence()
            .Append(go.TweenScale(2f, 0.25f).OnComplete(() => log.Add("grow")))
            .Join(go.TweenMoveY(1f, 0.25f).OnComplete(() => log.Add("rise")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("call"))
            .Append(go.TweenScale(1f, 0f))
            .OnComplete(() => log.Add("end"));
        Assert.Equal(Vector3.One, go.LocalScale); // the zero-length step waits its turn
        t.Frames(5);
        Assert.Empty(log);
        // Eleven frames are 0.275 s, just past the 0.25 s pair. Ten more make 0.525 s, past the
        // interval's end at 0.5 s, where the callback, the zero-length step and the end follow at
        // once.
        t.Frames(6);
        Assert.Equal(new[] { "grow", "rise" }, log);
        t.Frames(10);
        Assert.Equal(new[] { "grow", "rise", "call", "end" }, log);
        Assert.Equal(Vector3.One, go.LocalScale);
        Assert.Equal(1f, go.Position.Y);
    }

    [Fact]
    public void Killing_the_tweens_of_an_object_leaves_it_where_it_is_without_callbacks()
    {
        using var t = new TestScene();
        var go = t.Scene.CreateObject("g");
        int done = 0;
        go.TweenMoveX(10, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        t.Frames(20);
        go.KillTweens();
        float x = go.Position.X;
        // Without the kill, these frames would carry the tween past its one second, moving x on to
        // 10 and firing the callback.
        t.Frames(40);
        Assert.Equal(x, go.Position.X);
        // Twenty linear frames are half of the way to 10; the range leaves room for rounding.
        Assert.InRange(x, 4.9f, 5.1f);
        Assert.Equal(0, done);
    }
}
