/*
 * Checks the renderer's hit testing against a slow reference written out here. Grow builds a
 * random tree, then each of 600 random points is put to Plain, to TopmostUiAt and to TopmostOf
 * over targets collected once, and all three must give the same object or null. The tree must not
 * change after the targets are collected, or the list would no longer describe it. The seed fixes
 * both tree and points, so a failing case can be run again.
 */
using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Tests.Engine;

public class HitTestTests
{
    /// <summary>The hit test as it reads: each object's own getters, its components searched by kind.</summary>
    static GameObject? Plain(Scene scene, Vector2 canvas)
    {
        GameObject? best = null;
        (int Order, float Z, int Index) bestKey = default;
        // Counts visited objects parent first, so a child ranks after its parent and a later
        // sibling after an earlier one's whole subtree.
        int index = 0;
        foreach (var root in scene.Roots) Find(root);
        return best;

        void Find(GameObject go)
        {
            // Returning before the loop over the children takes the whole subtree out of the test.
            if (!go.ActiveSelf || go.IsDestroying) return;
            index++;
            var button = go.GetComponent<Button>();
            var image = go.GetComponent<Image>();
            if (button is { enabled: true } || image is { raycastTarget: true, enabled: true })
            {
                // The picture's order wins over that of a label on the same object; another visual
                // is asked only when there is no picture.
                var visual = (Visual?)image ?? go.GetComponent<Visual>();
                Vector3 s = go.LossyScale;
                Vector2 c = Scene.WorldToCanvas(go.Position);
                // Grow mirrors some objects with a negative x scale, and the absolute value keeps
                // their width positive: size 1 at scale -0.8 is 0.8 wide.
                float w = MathF.Abs(go.Size.X * s.X) * Scene.CanvasUnitsPerWorldUnit, h = MathF.Abs(go.Size.Y * s.Y) * Scene.CanvasUnitsPerWorldUnit;
                if (new RectF(c.X - w / 2f, c.Y - h / 2f, w, h).Contains(canvas))
                {
                    var key = (visual?.SortingOrder ?? 0, go.Position.Z, index);
                    // Higher order first, then nearer (smaller z), then later in the hierarchy.
                    bool above = best is null || key.Item1 > bestKey.Order || key.Item1 == bestKey.Order
                        && (key.Z < bestKey.Z || key.Z == bestKey.Z && key.index > bestKey.Index);
                    // The null check in above matters for the first find: an object of order -1
                    // would otherwise lose to the default key of order 0.
                    if (above) { best = go; bestKey = key; }
                }
            }
            foreach (var child in go.Children) Find(child);
        }
    }

    /// <summary>A tree of scaled and moved objects, some hidden or being destroyed, with buttons and pictures of every kind.</summary>
    static void Grow(Scene scene, Random random, GameObject? parent, int depth)
    {
        int children = parent is null ? 6 : random.Next(1, 4);
        for (int i = 0; i < children; i++)
        {
            var go = scene.CreateObject($"o{depth}-{i}", parent);
            // Local z takes only six values, from -3/7 to 2/7, so equal depths turn up and the
            // hierarchy has to decide.
            go.LocalPosition = new Vector3(random.Next(-150, 150) / 100f, random.Next(-250, 250) / 100f, random.Next(-3, 3) / 7f);
            go.LocalScale = new Vector3((random.Next(2) * 2 - 1) * random.Next(6, 13) / 10f, random.Next(6, 13) / 10f, 1f);
            go.Size = new Vector2(random.Next(20, 200) / 100f, random.Next(20, 200) / 100f);
            // A roll of 5 matches no case and leaves a bare object, which cannot be hit but still
            // moves and scales its children.
            switch (random.Next(6))
            {
                case 0: go.AddComponent<Button>().enabled = random.Next(2) == 0; break;
                case 1: go.AddComponent<Image>().raycastTarget = random.Next(3) > 0; break;
                case 2:
                    // A label first: the picture still decides the order when it is the one taking touches.
                    go.AddComponent<Label>().SortingOrder = random.Next(-2, 3);
                    go.AddComponent<Image>().raycastTarget = true;
                    go.AddComponent<Button>();
                    break;
                case 3:
                    go.AddComponent<Label>().SortingOrder = random.Next(-2, 3);
                    go.AddComponent<Button>();
                    break;
                case 4:
                    // Two pictures that disagree about touches: Plain asks for a single Image, and
                    // the renderer must go by the same one.
                    var first = go.AddComponent<Image>();
                    first.raycastTarget = false;
                    first.SortingOrder = 2;
                    go.AddComponent<Image>().raycastTarget = true;
                    break;
            }
            if (go.GetComponent<Visual>() is { } v && random.Next(2) == 0) v.SortingOrder = random.Next(-2, 3);
            if (random.Next(15) == 0) go.SetActive(false);
            // No frame is stepped afterwards, so the object stays in the tree marked as being
            // destroyed, and the hit test has to skip it.
            if (random.Next(20) == 0) scene.Destroy(go);
            if (depth < 4) Grow(scene, random, go, depth + 1);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_topmost_ui_at_a_point_is_what_the_objects_own_placement_and_components_make_it(int seed)
    {
        using var t = new TestScene();
        var random = new Random(seed);
        Grow(t.Scene, random, null, 0);
        var targets = new List<SceneRenderer.UiTarget>();
        t.Scene.Renderer.CollectUiTargets(targets);
        var hit = new HashSet<GameObject>();
        for (int n = 0; n < 600; n++)
        {
            var point = new Vector2(random.Next(-100, 820), random.Next(-100, 1380));
            var expected = Plain(t.Scene, point);
            Assert.Same(expected, t.Scene.Renderer.TopmostUiAt(point));
            Assert.Same(expected, SceneRenderer.TopmostOf(targets, point));
            if (expected is not null) hit.Add(expected);
        }
        // Points over many different objects, and over overlaps decided by each part of the order.
        Assert.True(hit.Count >= 20, $"only {hit.Count} objects were hit of {targets.Count}");
    }
}
