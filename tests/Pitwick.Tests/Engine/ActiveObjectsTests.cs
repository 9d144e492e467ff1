/*
 * Runs a small scene frame by frame and compares the order of lifecycle calls with an exact
 * expected list. Probe components write their calls to one shared journal, and their hooks change
 * the scene from inside a start or an update. Most tests first run frames to get starts over with,
 * then clear the journal, act and compare, so a clear in the wrong place changes what is expected.
 * Waiter does the same for coroutines, noting frame numbers instead of call order. The remaining
 * tests read active states and wait lengths directly.
 */
using System.Collections;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Tests.Engine;

/// <summary>
/// The scene keeps only active objects' components in its frame lists; these pin that showing,
/// hiding, moving and destroying objects in the middle of a frame still gives each step the
/// order the frame loop documents.
/// </summary>
public class ActiveObjectsTests
{
    /// <summary>
    /// Each callback writes its entry before its hook runs, so whatever the hook sets off is listed
    /// behind the call that caused it.
    /// </summary>
    sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        public Action<Probe>? OnStart;
        public Action<Probe>? OnUpdate;
        protected internal override void OnEnable() => Journal.Add($"{Id}.enable");
        protected internal override void Start() { Journal.Add($"{Id}.start"); OnStart?.Invoke(this); }
        protected internal override void Update() { Journal.Add($"{Id}.update"); OnUpdate?.Invoke(this); }
        protected internal override void OnDisable() => Journal.Add($"{Id}.disable");
        protected internal override void OnDestroy() => Journal.Add($"{Id}.destroy");
        protected internal override void OnApplicationQuit() => Journal.Add($"{Id}.quit");
    }

    // A component with no frame step of its own.
    sealed class Quiet : Component
    {
        public List<string> Journal = null!;
        protected internal override void Start() => Journal.Add("quiet.start");
    }

    /// <summary>
    /// Hides the object before the component goes on, so an inactive probe gets no enable entry
    /// until it is shown. The journal must be set before AddComponent, because on an active object
    /// that call already leads to OnEnable.
    /// </summary>
    static Probe Add(Scene scene, List<string> journal, string id, GameObject? parent = null, bool active = true)
    {
        var go = scene.CreateObject(id, parent);
        if (!active) go.SetActive(false);
        var p = new Probe { Journal = journal, Id = id };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void A_hidden_object_starts_on_the_frame_it_is_shown_before_objects_made_after_it()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var hidden = Add(t.Scene, journal, "hidden", active: false);
        var shower = Add(t.Scene, journal, "shower");
        t.Frames(3);
        Assert.DoesNotContain(journal, j => j.StartsWith("hidden", StringComparison.Ordinal));
        journal.Clear();
        shower.OnUpdate = p =>
        {
            // The hook removes itself first; otherwise the second frame would add another "newer".
            p.OnUpdate = null;
            hidden.gameObject.SetActive(true);
            Add(p.Scene, journal, "newer");
        };
        t.Frames(2);
        // The first frame ends with the two enables. The second runs both starts before any
        // update, then updates in order of creation, which puts "hidden" ahead of "shower"
        // although it was shown later.
        Assert.Equal(new[]
        {
            "shower.update", "hidden.enable", "newer.enable",
            "hidden.start", "newer.start", "hidden.update", "shower.update", "newer.update",
        }, journal);
    }

    [Theory]
    // Shown by an earlier component's step: a later one has its turn in the same frame, an earlier one the next.
    [InlineData("later", true)]
    [InlineData("earlier", false)]
    public void An_object_shown_during_the_frame_steps_gets_its_step_this_frame_only_when_its_turn_is_still_to_come(string which, bool thisFrame)
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var earlier = Add(t.Scene, journal, "earlier");
        var middle = Add(t.Scene, journal, "middle");
        var later = Add(t.Scene, journal, "later");
        t.Frames(1);
        var target = which == "later" ? later : earlier;
        target.gameObject.SetActive(false);
        // A frame passes with the target hidden, so the showing below is the only change in the
        // frame under test.
        t.Frames(1);
        journal.Clear();
        middle.OnUpdate = p => { p.OnUpdate = null; target.gameObject.SetActive(true); };
        t.Frames(1);
        // The hook runs in the middle probe's turn: "later" is still ahead and steps now, while
        // the turn of "earlier" has gone by.
        Assert.Equal(thisFrame, journal.IndexOf($"{which}.update") >= 0);
        journal.Clear();
        t.Frames(1);
        // A frame later the shown object is back in its old place by creation, not at the end of
        // the list.
        Assert.Equal(new[] { "earlier.update", "middle.update", "later.update" }, journal);
    }

    [Fact]
    public void An_object_hidden_and_shown_again_before_its_turn_steps_once()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var first = Add(t.Scene, journal, "first");
        var second = Add(t.Scene, journal, "second");
        t.Frames(1);
        journal.Clear();
        first.OnUpdate = p =>
        {
            p.OnUpdate = null;
            second.gameObject.SetActive(false);
            second.gameObject.SetActive(true);
        };
        t.Frames(2);
        // The first four entries are frame one, the last two frame two. Hiding and showing must
        // neither drop the second probe's turn nor double it, and it brings no new start.
        Assert.Equal(new[] { "first.update", "second.disable", "second.enable", "second.update", "first.update", "second.update" }, journal);
    }

    [Fact]
    public void A_hidden_object_shown_by_an_earlier_start_starts_in_the_same_frame()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var hidden = Add(t.Scene, journal, "hidden", active: false);
        Probe? late = null;
        t.Frames(1);
        // Made after the hidden one: its first step shows it.
        late = Add(t.Scene, journal, "late");
        var lateHidden = Add(t.Scene, journal, "lateHidden", active: false);
        late.OnStart = _ => { hidden.gameObject.SetActive(true); lateHidden.gameObject.SetActive(true); };
        journal.Clear();
        t.Frames(1);
        // The hidden one was waiting since before: its start was already passed over this frame.
        Assert.Equal(new[] { "late.start", "hidden.enable", "lateHidden.enable", "lateHidden.start", "late.update", "lateHidden.update" }, journal);
        journal.Clear();
        t.Frames(1);
        // The start that was passed over comes now, followed by an update in creation order;
        // "lateHidden" has already started and does not start again.
        Assert.Equal(new[] { "hidden.start", "hidden.update", "late.update", "lateHidden.update" }, journal);
    }

    [Fact]
    public void Moving_destroying_and_showing_parents_keep_the_active_state_of_every_descendant()
    {
        using var t = new TestScene();
        var s = t.Scene;
        var root = s.CreateObject("root");
        var mid = s.CreateObject("mid", root);
        var leaf = s.CreateObject("leaf", mid);
        var other = s.CreateObject("other");
        other.SetActive(false);
        // Reads the three states afresh at each call, in the order root, mid, leaf.
        bool[] State() => [root.ActiveInHierarchy, mid.ActiveInHierarchy, leaf.ActiveInHierarchy];

        Assert.Equal([true, true, true], State());
        root.SetActive(false);
        Assert.Equal([false, false, false], State());
        // Changes mid's own setting while its parent hides it anyway. Showing the root again
        // therefore brings back the root alone.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.Equal([true, false, false], State());
        leaf.SetParent(root);
        Assert.Equal([true, false, true], State());
        leaf.SetParent(other);
        Assert.False(leaf.ActiveInHierarchy);
        other.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.SetParent(mid);
        mid.SetActive(true);
        Assert.Equal([true, true, true], State());
        // Destruction waits for the frame: right after the call all three still read active, and
        // after one frame mid and its child leaf do not.
        s.Destroy(mid);
        Assert.Equal([true, true, true], State());
        t.Frames(1);
        Assert.Equal([true, false, false], State());
    }

    [Fact]
    public void Components_without_a_frame_step_start_and_destroyed_ones_leave_the_frame()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var a = Add(t.Scene, journal, "a");
        var b = Add(t.Scene, journal, "b");
        var quiet = t.Scene.CreateObject("quiet");
        quiet.AddComponent(new Quiet { Journal = journal });
        t.Frames(1);
        Assert.Equal(new[] { "a.enable", "b.enable", "a.start", "b.start", "quiet.start", "a.update", "b.update" }, journal);
        journal.Clear();
        // This hook stays in place, so the second frame destroys b again; the journal must still
        // hold one disable and one destroy. In the first frame b keeps its update, as it is only
        // removed after the updates.
        a.OnUpdate = p => p.Destroy(b.gameObject);
        t.Frames(2);
        Assert.Equal(new[] { "a.update", "b.update", "b.disable", "b.destroy", "a.update" }, journal);
    }

    sealed class Waiter : Component
    {
        public List<string> Journal = null!;

        public IEnumerator Ticks(string id, int n)
        {
            for (int i = 0; i < n; i++)
            {
                Journal.Add($"{id}@{Scene.Time.frameCount}");
                yield return null;
            }
        }

        public IEnumerator WaitsFor(Routine other, string id)
        {
            // Resumes the frame after the one in which the other ended.
            yield return other;
            Journal.Add($"{id} after@{Scene.Time.frameCount}");
            // A nested routine hands back control in the frame it ends, so "nested" and "end"
            // share frame 7, unlike the wait for a separate routine above.
            yield return Nested(id);
            Journal.Add($"{id} end@{Scene.Time.frameCount}");
        }

        IEnumerator Nested(string id)
        {
            yield return Wait(0.05f);
            Journal.Add($"{id} nested@{Scene.Time.frameCount}");
        }

        public IEnumerator StartsAnother(string id)
        {
            yield return Wait(0.025f);
            Journal.Add($"{id}@{Scene.Time.frameCount}");
            // A call due at once, made while the timers run: it waits for the next frame.
            Invoke("now", () => Journal.Add($"now@{Scene.Time.frameCount}"), 0f);
            StartCoroutine(Ticks("inner", 2));
        }
    }

    [Fact]
    public void Routines_that_wait_a_frame_for_another_routine_or_for_a_nested_one_resume_in_order()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var w = t.Scene.CreateObject("w").AddComponent(new Waiter { Journal = journal });
        t.Frames(1);
        var ticks = w.StartCoroutine(w.Ticks("tick", 3));
        w.StartCoroutine(w.WaitsFor(ticks, "waiter"));
        w.StartCoroutine(w.StartsAnother("starter"));
        t.Frames(8);
        // Ticks writes in frames 1, 2 and 3, and ends only when resumed in frame 4, so the waiter
        // goes on in frame 5.
        Assert.Equal(new[]
        {
            "tick@1", "tick@2", "starter@2", "inner@2", "tick@3", "now@3", "inner@3",
            "waiter after@5", "waiter nested@7", "waiter end@7",
        }, journal);
    }

    [Fact]
    public void Waits_of_the_same_length_are_shared_and_keep_their_length()
    {
        var a = Wait.Of(0.5f);
        Assert.Same(a, Wait.Of(0.5f));
        Assert.Equal(0.5f, a.Seconds);
        // NaN and negative lengths come out as a wait of zero.
        Assert.Equal(0f, Wait.Of(float.NaN).Seconds);
        Assert.Equal(0f, Wait.Of(-2f).Seconds);
        Assert.Equal(3f, Wait.Of(3f).Seconds);
    }

    [Theory]
    [InlineData(3)]   // a few destroyed: they wait in the list of all components
    [InlineData(700)] // enough to sweep that list
    public void Destroyed_components_are_never_found_stepped_or_quit_however_many_wait_to_be_swept(int destroyed)
    {
        using var t = new TestScene();
        var journal = new List<string>();
        // ToList creates the probes here, once and ahead of "kept"; a lazy query would make new
        // ones at each enumeration below.
        var gone = Enumerable.Range(0, destroyed).Select(i => Add(t.Scene, journal, "gone" + i)).ToList();
        var kept = Add(t.Scene, journal, "kept");
        t.Frames(1);
        foreach (var p in gone) t.Scene.Destroy(p.gameObject);
        t.Frames(1);
        journal.Clear();

        // The destroyed probes were created first, so a search that still saw them would return
        // one of those.
        Assert.Same(kept, t.Scene.FindComponent<Probe>());
        t.Frames(2);
        Assert.Equal(["kept.update", "kept.update"], journal);
        journal.Clear();
        t.Scene.Quit();
        Assert.Equal(["kept.quit"], journal);
        Assert.All(gone, p => Assert.False(p.gameObject.Exists));
    }
}
