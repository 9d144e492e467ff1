/*
 * Pins down the order in which a scene runs component steps, routines, scheduled calls and
 * destruction, and also covers quitting, errors inside a step and world placement. Probe
 * components write each step as "id.step" into a journal owned by the test, which steps frames
 * through TestScene and compares the entries, often clearing the journal first to leave out the
 * setup. A frame lasts 0.025 s and routine wakes carry their frame number, so waits can be checked
 * as frame counts.
 */
using System.Collections;
using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Tests.Engine;

public class SceneOrderTests
{
    /// <summary>Writes every step it gets into a shared journal.</summary>
    sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before the component is added, since Awake already writes to it; AddProbe
        /// does so in the initializer.
        /// </summary>
        public List<string> Journal = null!;
        public string Id = "";
        public Action<Probe>? OnUpdate;
        protected internal override void Awake() => Journal.Add($"{Id}.awake");
        protected internal override void OnEnable() => Journal.Add($"{Id}.enable");
        protected internal override void Start() => Journal.Add($"{Id}.start");
        /// <summary>
        /// The entry is written before the callback, so it stays in the journal even when OnUpdate
        /// throws. The callback lets a test act in the middle of a frame.
        /// </summary>
        protected internal override void Update() { Journal.Add($"{Id}.update"); OnUpdate?.Invoke(this); }
        protected internal override void OnDisable() => Journal.Add($"{Id}.disable");
        protected internal override void OnDestroy() => Journal.Add($"{Id}.destroy");
        protected internal override void OnApplicationQuit() => Journal.Add($"{Id}.quit");
        /// <summary>
        /// Each wait starts when the one before it ends. The '@' appears only in these entries, and
        /// tests use it to pick out the wakes.
        /// </summary>
        public IEnumerator Routine(string name, params float[] waits)
        {
            foreach (var w in waits)
            {
                yield return Wait(w);
                Journal.Add($"{Id}.{name}@{Scene.Time.frameCount}");
            }
        }
    }

    static Probe AddProbe(Scene scene, List<string> journal, string id, GameObject? parent = null)
    {
        var p = new Probe { Journal = journal, Id = id };
        scene.CreateObject(id, parent).AddComponent(p);
        return p;
    }

    [Fact]
    public void Initial_scene_runs_every_creation_step_before_any_first_enable_and_first_enable_before_frames()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        t.Scene.Build(() =>
        {
            AddProbe(t.Scene, journal, "a");
            AddProbe(t.Scene, journal, "b");
            return 0;
        });
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable" }, journal);
        t.Frames(1);
        Assert.Equal(new[] { "a.awake", "b.awake", "a.enable", "b.enable", "a.start", "b.start", "a.update", "b.update" }, journal);
    }

    [Fact]
    public void Object_created_during_a_frame_gets_its_first_enable_at_the_start_of_the_next_frame()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        bool made = false;
        var a = AddProbe(t.Scene, journal, "a");
        a.OnUpdate = p => { if (!made) { made = true; AddProbe(p.Scene, journal, "late"); } };
        t.Frames(1);
        // The late object is already enabled when this first Frames call returns, after a's
        // update; only its start and update are left for the next frame.
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.update", "late.awake", "late.enable" }, journal);
        journal.Clear();
        t.Frames(1);
        // The late start comes ahead of a's update, because pending starts run before the frame's
        // updates.
        Assert.Equal(new[] { "late.start", "a.update", "late.update" }, journal);
    }

    [Fact]
    public void Routines_wake_earliest_first_then_in_start_order_and_a_one_second_wait_is_forty_frames()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var a = AddProbe(t.Scene, journal, "a");
        var b = AddProbe(t.Scene, journal, "b");
        t.Frames(1);
        journal.Clear();
        // Started in this order; b's first wake is the earliest.
        a.StartCoroutine(a.Routine("r", 1f, 1f));
        b.StartCoroutine(b.Routine("r", 0.5f, 1.5f));
        a.StartCoroutine(a.Routine("s", 1f));
        t.Frames(120);
        var wakes = journal.Where(j => j.Contains('@')).ToList();
        // The routines start after frame 1, so 0.5 s (20 frames) wakes at 21 and 1 s at 41. At 81,
        // a's 1 + 1 s meets b's 0.5 + 1.5 s, and a goes first because it was started first.
        Assert.Equal(new[] { "b.r@21", "a.r@41", "a.s@41", "a.r@81", "b.r@81" }, wakes);
    }

    [Fact]
    public void Scheduled_calls_run_by_name_and_can_be_cancelled()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var a = AddProbe(t.Scene, journal, "a");
        int fired = 0, cancelled = 0;
        // 0.05 s is two frames, so the call is still pending after one frame and has run after the
        // second. The name is only the key for asking and cancelling; the delegate is what runs.
        a.Invoke("Fire", () => fired++, 0.05f);
        a.Invoke("Never", () => cancelled++, 0.05f);
        Assert.True(a.IsInvoking("Never"));
        a.CancelInvoke("Never");
        Assert.False(a.IsInvoking("Never"));
        t.Frames(1);
        Assert.Equal(0, fired);
        t.Frames(1);
        Assert.Equal(1, fired);
        t.Frames(10);
        Assert.Equal((1, 0), (fired, cancelled));
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_stops_routines_calls_and_tweens()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var parent = AddProbe(t.Scene, journal, "p");
        var child = AddProbe(t.Scene, journal, "c", parent.gameObject);
        t.Frames(1);
        // The routine, the call and the tween would all act within the twenty frames stepped
        // later, so silence there shows they were stopped.
        child.StartCoroutine(child.Routine("r", 0.1f));
        int calls = 0;
        child.Invoke("x", () => calls++, 0.1f);
        child.gameObject.TweenMoveX(5f, 1f);
        // Only the parent is destroyed, from inside its own update; the child must go with it.
        parent.OnUpdate = p =>
        {
            p.Destroy(p.gameObject);
            Assert.True(p.gameObject.Exists); // still there until the frame ends
            Assert.True(p.gameObject.IsDestroying);
        };
        journal.Clear();
        t.Frames(1);
        Assert.False(parent.gameObject.Exists);
        Assert.False(child.gameObject.Exists);
        Assert.Contains("p.destroy", journal);
        Assert.Contains("c.destroy", journal);
        Assert.Empty(t.Scene.Roots);
        // A destroyed object's position can still be read, which lets the test see whether the
        // tween goes on moving it.
        float x = child.gameObject.Position.X;
        journal.Clear();
        t.Frames(20);
        Assert.Empty(journal);
        Assert.Equal(0, calls);
        Assert.Equal(x, child.gameObject.Position.X);
    }

    [Fact]
    public void Deactivating_stops_routines_and_updates_but_not_scheduled_calls()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var a = AddProbe(t.Scene, journal, "a");
        t.Frames(1);
        a.StartCoroutine(a.Routine("r", 0.1f));
        int calls = 0;
        a.Invoke("x", () => calls++, 0.1f);
        journal.Clear();
        a.gameObject.SetActive(false);
        t.Frames(10);
        Assert.Equal("a.disable", journal[0]);
        Assert.DoesNotContain(journal, j => j.Contains("update") || j.Contains('@'));
        // The call was due after 0.1 s, four frames, while the object was inactive.
        Assert.Equal(1, calls);
        a.gameObject.SetActive(true);
        // No frame is stepped after SetActive, so the enable step has to run inside that call.
        Assert.Equal("a.enable", journal[^1]);
    }

    [Fact]
    public void Quit_runs_every_quit_step_once()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        AddProbe(t.Scene, journal, "a");
        AddProbe(t.Scene, journal, "b");
        t.Scene.Quit();
        // The second call must add nothing: two probes give two entries, not four.
        t.Scene.Quit();
        Assert.Equal(2, journal.Count(j => j.EndsWith(".quit", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_error_in_a_frame_step_is_logged_and_the_loop_goes_on()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var a = AddProbe(t.Scene, journal, "a");
        var b = AddProbe(t.Scene, journal, "b");
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        t.Frames(2);
        // a throws in both frames, yet b, which updates after it, must be reached each time.
        Assert.Equal(2, journal.Count(j => j == "b.update"));
        Assert.True(t.Log.Contains("boom"));
    }

    [Fact]
    public void World_placement_composes_position_and_scale_down_the_hierarchy()
    {
        using var t = new TestScene();
        var parent = t.Scene.CreateObject("p");
        parent.LocalPosition = new Vector3(1, 2, 0);
        parent.LocalScale = new Vector3(2, 3, 1);
        var child = t.Scene.CreateObject("c", parent);
        child.LocalPosition = new Vector3(1, 1, -0.1f);
        // World position is the parent's position plus its scale times the local position: x = 1 +
        // 2 * 1 = 3, y = 2 + 3 * 1 = 5.
        Assert.Equal(new Vector3(3, 5, -0.1f), child.Position);
        child.Position = new Vector3(0, 0, 0);
        // Setting the world position solves the same sum backwards: x = (0 - 1) / 2, y = (0 - 2) /
        // 3.
        Assert.Equal(new Vector3(-0.5f, -2f / 3f, 0), child.LocalPosition);
        var other = t.Scene.CreateObject("o");
        child.SetParent(other, worldPositionStays: true);
        Assert.Equal(Vector3.Zero, child.Position);
        // The new parent has scale 1, so the scale that came from the old parent moves into the
        // child's own.
        Assert.Equal(new Vector3(2, 3, 1), child.LocalScale);
    }
}
