using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.Backend;

namespace Pitwick.Tests.Engine;

/// <summary>
/// While nothing is drawn the looks nobody sees are skipped, and nothing else: cosmetic poses wait
/// for the next drawing and are then exactly what a drawn run shows, other poses and every event
/// go on, and a burst played unseen neither flies nor moves the game's own random numbers.
/// </summary>
public class UndrawnFramesTests
{
    // A clip that moves its object up over its second, with a mark at its middle.
    static (Animator Anim, Func<int> Marks) Rising(TestScene t, bool cosmetic)
    {
        var go = t.Scene.CreateObject("rising");
        var anim = go.AddComponent<Animator>();
        int marks = 0;
        anim.AddClip(new AnimationClip("rise", 1f, loop: true)
        {
            Cosmetic = cosmetic,
            Pose = static (g, u) => g.LocalPosition = new Vector3(0f, u, 0f),
        }.AddEvent(0.5f, () => marks++));
        anim.AddClip(new AnimationClip("rest", 1f, loop: true) { Cosmetic = cosmetic, Pose = static (g, _) => g.LocalPosition = new Vector3(9f, 9f, 0f) });
        return (anim, () => marks);
    }

    [Theory]
    [InlineData(true)]  // skipped while undrawn, put in place by the drawing
    [InlineData(false)] // not cosmetic: posed every frame, drawn or not
    public void A_cosmetic_pose_waits_for_the_drawing_and_events_go_on(bool cosmetic)
    {
        using var drawn = new TestScene();
        using var undrawn = new TestScene();
        var (seen, seenMarks) = Rising(drawn, cosmetic);
        var (unseen, unseenMarks) = Rising(undrawn, cosmetic);
        drawn.Frames(1);
        undrawn.Frames(1);
        var start = unseen.gameObject.LocalPosition;

        undrawn.Scene.Drawn = false;
        drawn.Frames(13);
        undrawn.Frames(13);
        Assert.Equal(seenMarks(), unseenMarks());
        Assert.Equal(cosmetic, unseen.gameObject.LocalPosition == start);

        undrawn.Scene.Draw(MeasuringRenderer.Instance);
        Assert.Equal(seen.gameObject.LocalPosition, unseen.gameObject.LocalPosition);
        Assert.Equal(seen.StateTime, unseen.StateTime);
    }

    [Fact]
    public void A_clip_changed_while_undrawn_shows_its_own_pose_at_the_drawing()
    {
        using var t = new TestScene();
        var (anim, _) = Rising(t, cosmetic: true);
        t.Frames(1);
        t.Scene.Drawn = false;
        t.Frames(5);
        anim.Play("rest");
        t.Frames(2);
        t.Scene.Draw(MeasuringRenderer.Instance);
        Assert.Equal(new Vector3(9f, 9f, 0f), anim.gameObject.LocalPosition);

        // Destroyed while its pose waited: the drawing passes over it.
        t.Frames(1);
        t.Scene.Destroy(anim.gameObject);
        t.Frames(1);
        t.Scene.Draw(MeasuringRenderer.Instance);
        Assert.Equal(0, t.Scene.ErrorCount);
    }

    [Fact]
    public void A_burst_played_unseen_does_not_fly_and_no_burst_moves_the_games_rolls()
    {
        using var plain = new TestScene();
        using var bursting = new TestScene();
        var go = bursting.Scene.CreateObject("dust");
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 6;
        bursting.Frames(1);

        bursting.Scene.Drawn = false;
        burst.Play();
        bursting.Frames(1);
        Assert.Equal((1, 0), (burst.PlayCount, burst.LiveCount));

        bursting.Scene.Drawn = true;
        burst.Play();
        bursting.Frames(1);
        Assert.Equal(6, burst.LiveCount);
        // The game's rolls come out the same as in a scene that never played a burst.
        Assert.Equal(plain.Scene.Random.Range(0, 1_000_000), bursting.Scene.Random.Range(0, 1_000_000));
    }
}
