namespace AulaVial.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a parent, children, a <see cref="Transform"/>
/// and components. Created with <c>new GameObject(name, parent)</c>; it joins the parent's scene,
/// or the scene being built, or the active scene of the current host.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(parent?.Scene ?? GameHost.RequireCurrent().Lifecycle.SceneForNewObjects(), name, parent)
    {
    }

    internal GameObject(Scene scene, string name, GameObject? parent)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        if (parent != null && parent.Scene != scene)
            throw new InvalidOperationException($"Parent '{parent.Name}' belongs to another scene.");
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene.AddRoot(this);
        ActiveInHierarchy = parent?.ActiveInHierarchy ?? true;
        LayoutChanges.Mark(this);
    }

    public string Name { get; set; }

    /// <summary>Free label used by trigger volumes and queries; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>The layout rectangle of a screen widget, or null for non-UI objects.</summary>
    public RectTransform? RectTransform { get; internal set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Shows or hides the object. Hiding stops the sequences of every component below it and
    /// calls OnDisable; showing calls Awake (first time) and OnEnable. Takes effect at once.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        LayoutChanges.Mark(this);
        Scene.Host.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Moves the object under a new parent (null: scene root), keeping its local placement.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent) return;
        LayoutChanges.Mark(this);
        if (parent != null)
        {
            if (parent.Scene != Scene) throw new InvalidOperationException("Cannot parent across scenes.");
            for (var p = parent; p != null; p = p.Parent)
                if (p == this) throw new InvalidOperationException("Cannot parent an object under itself.");
        }
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene.AddRoot(this);
        // The new parents' side too.
        LayoutChanges.Mark(this);
        Scene.Host.Lifecycle.RefreshActivation(this);
    }

    /// <summary>Index among the parent's children (or among the scene roots).</summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Scene.RootList.IndexOf(this);

    /// <summary>Moves this object to the given position among its siblings (drawing order).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent._children : Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        LayoutChanges.Mark(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Adds a new component of type T; Awake/OnEnable follow the object's state (see Component).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>
    /// Attaches a component the caller made: one whose constructor takes what it needs, or whose
    /// required members the caller sets, so a piece left out does not compile.
    /// </summary>
    public T AddComponent<T>(T c) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed.");
        if (c.GameObjectOrNull != null) throw new InvalidOperationException($"{c.GetType().Name} is already on '{c.GameObject.Name}'.");
        if (c is UiBehaviour && RectTransform == null && c is not Engine.RectTransform) AddComponent<Engine.RectTransform>();
        c.GameObject = this;
        _components.Add(c);
        LayoutChanges.Mark(this);
        if (c is Engine.RectTransform rt) RectTransform ??= rt;
        Scene.Host.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The existing component of type T, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First T on this object or below it, depth first. Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Non-allocating form: appends to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Deep search below this object by name (active or not); null when absent.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsPendingDestroy) return child;
            var deeper = child.FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Like <see cref="FindChild"/> but throws a clear error when the child is missing.</summary>
    public GameObject GetChild(string name) =>
        FindChild(name) ?? throw new InvalidOperationException($"'{Name}' has no child named '{name}'.");

    /// <summary>Path from the scene root, for messages ("Canvas/Panel/Button").</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    internal List<GameObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    internal void DetachFromParent()
    {
        LayoutChanges.Mark(this);
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
    }

    public override string ToString() => $"GameObject({Name})";

    // ---- the layout pass's record of this object (see UiSystem)

    /// <summary>The change count when this object or one below it last changed something the layout reads.</summary>
    internal long LayoutChangedAt;

    /// <summary>The change count when the pass last began laying this object out; -1: never.</summary>
    internal long LaidAt = -1;

    /// <summary>The frame the pass last laid this object out in, and whether it came out hidden with a canvas below it.</summary>
    internal LayoutFrame LaidIn;
    internal bool LaidHidden;
    internal bool LaidCanvasBelow;
}
