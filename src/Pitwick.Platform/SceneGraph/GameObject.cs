using System.Numerics;

namespace Pitwick.Platform.SceneGraph;

/// <summary>
/// An object of the scene: a place in the hierarchy, a placement, an active flag, a hit layer and a
/// tag, and the components that give it behaviour and looks.
/// Placement composes position and scale down the hierarchy; rotation is only a look (it turns what
/// the object draws) and does not turn the children's positions.
/// </summary>
public sealed class GameObject
{
    readonly List<GameObject> _children = new();
    readonly List<Component> _components = new();
    GameObject? _parent;
    bool _activeSelf = true;
    // Kept up to date by every change that can move it (own flag, parent, destruction), so asking costs nothing.
    bool _activeInHierarchy = true;
    Vector3 _localPosition;
    Vector3 _localScale = Vector3.One;
    internal bool _destroyed;
    internal bool _pendingDestroy;
    internal int _treeIndex;
    Vector2 _size;
    /// <summary>
    /// Moves whenever a child's place may have changed: a child added, taken away, put last, shown,
    /// hidden, destroyed, moved or resized. A layout over the children that saw it stand still can
    /// skip its work.
    /// </summary>
    internal int _childrenVersion;

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Hit layer used by the point hit test.</summary>
    public int Layer { get; set; }
    /// <summary>Rectangle size in local units (the rect of UI widgets and the default hit box).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            if (_parent is not null) _parent._childrenVersion++;
        }
    }
    /// <summary>Turn of what this object draws, in degrees clockwise.</summary>
    public float LocalRotation { get; set; }

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool Exists => !_destroyed;

    /// <summary>True from the moment Destroy was called on it (or a parent).</summary>
    public bool IsDestroying => _pendingDestroy || _destroyed;

    public static bool IsAlive(GameObject? go) => go is not null && !go._destroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Not destroyed, and this object and every parent up the hierarchy active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool before = _activeInHierarchy;
        _activeSelf = value;
        if (_parent is not null) _parent._childrenVersion++;
        RefreshActive();
        bool after = _activeInHierarchy;
        if (before != after) Scene.OnActiveChanged(this, after);
    }

    // Recomputes the active state here and, where it changed, down the hierarchy; the scene moves the
    // components in and out of its frame lists before any enable or disable step runs.
    internal void RefreshActive()
    {
        bool now = !_destroyed && _activeSelf && (_parent is null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        Scene.OnActiveInHierarchyChanged(this, now);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    internal void MarkDestroyed()
    {
        _destroyed = true;
        RefreshActive();
    }

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Moves this object under another (null: the scene root), keeping its world placement when asked.</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own child '{parent!.Name}'");
        Vector3 world = Position;
        Vector3 worldScale = LossyScale;
        bool before = _activeInHierarchy;
        (_parent?._children ?? Scene.RootsInternal).Remove(this);
        if (_parent is not null) _parent._childrenVersion++;
        _parent = parent;
        (parent?._children ?? Scene.RootsInternal).Add(this);
        if (parent is not null) parent._childrenVersion++;
        RefreshActive();
        if (worldPositionStays)
        {
            Position = world;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        bool after = _activeInHierarchy;
        if (before != after) Scene.OnActiveChanged(this, after);
    }

    /// <summary>Puts this object last among its siblings (drawn on top of them).</summary>
    public void SetAsLastSibling()
    {
        var list = _parent?._children ?? Scene.RootsInternal;
        list.Remove(this);
        list.Add(this);
        if (_parent is not null) _parent._childrenVersion++;
    }

    public int SiblingIndex => (_parent?._children ?? Scene.RootsInternal).IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            if (_parent is not null) _parent._childrenVersion++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Scale in world units: the product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.Position + _parent.LossyScale * _localPosition;
        set
        {
            if (_parent is null) { _localPosition = value; return; }
            Vector3 pp = _parent.Position, ps = _parent.LossyScale;
            _localPosition = new Vector3(Div(value.X - pp.X, ps.X), Div(value.Y - pp.Y, ps.Y), Div(value.Z - pp.Z, ps.Z));
            _parent._childrenVersion++;
        }
    }

    /// <summary>The sum of the rotations up the hierarchy.</summary>
    public float WorldRotation => _parent is null ? LocalRotation : _parent.WorldRotation + LocalRotation;

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    void AttachComponent(Component c)
    {
        if (_destroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.gameObject = this;
        _components.Add(c);
        // Components stay for the object's life: the first of each kind the hit test asks for is known at once.
        if (c is UI.Button b) FirstButton ??= b;
        if (c is UI.Visual v)
        {
            FirstVisual ??= v;
            if (v is UI.Image i) FirstImage ??= i;
        }
        Scene.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.Find(name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        (_parent?._children ?? Scene.RootsInternal).Remove(this);
        if (_parent is not null) _parent._childrenVersion++;
        _parent = null;
        RefreshActive();
    }

    /// <summary>What <c>GetComponent</c> gives for these kinds, without the search.</summary>
    internal UI.Button? FirstButton { get; private set; }
    internal UI.Image? FirstImage { get; private set; }
    internal UI.Visual? FirstVisual { get; private set; }

    internal List<GameObject> ChildrenInternal => _children;
    internal List<Component> ComponentsInternal => _components;

    public override string ToString() => Name;
}
