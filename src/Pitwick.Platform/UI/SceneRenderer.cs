using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.UI;

/// <summary>
/// Draws the scene: every visual of every active object, lower sorting order first, then farther
/// from the camera first (larger z), then in hierarchy order. The same order decides which UI
/// element is on top under the pointer.
/// </summary>
public sealed class SceneRenderer
{
    internal struct Item
    {
        public Visual Visual;
        public int Order;
        public float Z;
        public int Index;
        /// <summary>Under a button that cannot act: drawn in the disabled look.</summary>
        public bool Disabled;
    }

    readonly Scene _scene;
    Item[] _items = new Item[256];
    int _count;
    int _index;
    static readonly Comparison<Item> s_order = (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    readonly DisabledLook _disabled = new();

    internal SceneRenderer(Scene scene) => _scene = scene;

    /// <summary>Visuals drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    public void Draw(IRenderer r)
    {
        Collect();
        _items.AsSpan(0, _count).Sort(s_order);
        for (int i = 0; i < _count; i++)
        {
            var v = _items[i].Visual;
            try { v.Draw(_items[i].Disabled ? _disabled.Over(r) : r); }
            catch (Exception ex) { _scene.Log.Error($"drawing '{v.gameObject.Name}' failed: {ex.Message}"); }
        }
        LastDrawCount = _count;
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    void Collect()
    {
        _count = 0;
        _index = 0;
        // The list itself, not the read-only view: its enumerator would be boxed every frame.
        foreach (var root in _scene.RootsInternal) Visit(root, false);
    }

    void Visit(GameObject go, bool disabled)
    {
        if (!go.ActiveSelf || go.IsDestroying) return;
        foreach (var c in go.ComponentsInternal)
            if (c is Button { interactable: false, enabled: true }) disabled = true;
        foreach (var c in go.ComponentsInternal)
        {
            if (c is not Visual v || !v.enabled || v._destroyed) continue;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = new Item { Visual = v, Order = v.SortingOrder, Z = go.Position.Z, Index = _index++, Disabled = disabled };
        }
        foreach (var child in go.ChildrenInternal) Visit(child, disabled);
    }

    /// <summary>The topmost active button, or UI picture that takes touches, under a canvas point.</summary>
    public GameObject? TopmostUiAt(Vector2 canvas)
    {
        GameObject? best = null;
        Item bestKey = default;
        int index = 0;
        foreach (var root in _scene.RootsInternal) Find(root, root.LocalPosition, root.LocalScale);
        return best;

        void Find(GameObject go, Vector3 position, Vector3 scale)
        {
            if (!go.ActiveSelf || go.IsDestroying) return;
            index++;
            // Where it lies first: most objects are nowhere near the point, and their components need not be read.
            if ((go.FirstButton is not null || go.FirstImage is not null) && RectOf(go, position, scale).Contains(canvas) && TakesTouches(go, out int order))
            {
                var key = new Item { Order = order, Z = position.Z, Index = index };
                if (best is null || s_order(key, bestKey) > 0) { best = go; bestKey = key; }
            }
            var children = go.ChildrenInternal;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                Find(child, position + scale * child.LocalPosition, scale * child.LocalScale);
            }
        }
    }

    // The walks carry each object's world position and scale down from its parent, computed as the
    // object's own getters compute them (the same steps, so the same bits), instead of climbing the
    // hierarchy again for every object.

    /// <summary>
    /// Whether the object takes touches (an enabled button, or a picture that takes touches), and its
    /// rectangle and sorting order if it does.
    /// </summary>
    static bool UiRect(GameObject go, Vector3 position, Vector3 scale, out RectF rect, out int order)
    {
        if (!TakesTouches(go, out order))
        {
            rect = default;
            return false;
        }
        rect = RectOf(go, position, scale);
        return true;
    }

    /// <summary>An enabled button, or a picture that takes touches, with the sorting order it is weighed by.</summary>
    static bool TakesTouches(GameObject go, out int order)
    {
        var image = go.FirstImage;
        if (!(go.FirstButton is { enabled: true } || image is { raycastTarget: true, enabled: true }))
        {
            order = 0;
            return false;
        }
        order = ((Visual?)image ?? go.FirstVisual)?.SortingOrder ?? 0;
        return true;
    }

    // A visual's rectangle and the plain one are the same: the world size, centred on the position.
    static RectF RectOf(GameObject go, Vector3 position, Vector3 scale)
    {
        var size = go.Size;
        Vector2 c = Scene.WorldToCanvas(position);
        float w = MathF.Abs(size.X * scale.X) * Scene.CanvasUnitsPerWorldUnit, h = MathF.Abs(size.Y * scale.Y) * Scene.CanvasUnitsPerWorldUnit;
        return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    /// <summary>A button or touch-taking picture of the UI as <see cref="TopmostUiAt"/> weighs it.</summary>
    public readonly struct UiTarget
    {
        internal UiTarget(GameObject go, RectF rect, Item key) { Object = go; Rect = rect; Key = key; }
        public GameObject Object { get; }
        public RectF Rect { get; }
        internal Item Key { get; }
    }

    /// <summary>
    /// Every candidate <see cref="TopmostUiAt"/> would look at, in its order: for many points in one
    /// unchanged scene (a player looking over the screen between frames) the tree is walked once.
    /// </summary>
    public void CollectUiTargets(List<UiTarget> into)
    {
        into.Clear();
        int index = 0;
        foreach (var root in _scene.RootsInternal) Collect(root, root.LocalPosition, root.LocalScale);

        void Collect(GameObject go, Vector3 position, Vector3 scale)
        {
            if (!go.ActiveSelf || go.IsDestroying) return;
            index++;
            if (UiRect(go, position, scale, out var rect, out int order))
                into.Add(new UiTarget(go, rect, new Item { Order = order, Z = position.Z, Index = index }));
            foreach (var child in go.ChildrenInternal) Collect(child, position + scale * child.LocalPosition, scale * child.LocalScale);
        }
    }

    /// <summary>What <see cref="TopmostUiAt"/> gives for the point, over targets collected from the same scene.</summary>
    public static GameObject? TopmostOf(List<UiTarget> targets, Vector2 canvas)
    {
        GameObject? best = null;
        Item bestKey = default;
        foreach (var t in targets)
        {
            if (!t.Rect.Contains(canvas)) continue;
            if (best is null || s_order(t.Key, bestKey) > 0) { best = t.Object; bestKey = t.Key; }
        }
        return best;
    }
}
