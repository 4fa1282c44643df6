namespace AulaVial.Engine;

/// <summary>
/// One loaded scene: its root objects and the components the frame loop drives. Exactly one
/// scene is active per host; loading another one replaces it (see <see cref="SceneManager"/>).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    // Components driven by the frame loop, one list per hook, in the order they were added.
    // Components added while a phase iterates wait in Added and join at the next merge point.
    internal readonly List<Component> Added = new();
    internal readonly List<Component> Updaters = new();
    internal readonly List<Component> FixedUpdaters = new();
    internal readonly List<Component> LateUpdaters = new();
    internal readonly List<Component> Unstarted = new();
    private bool _structureDirty;
    private PhysicsWorld? _physics;

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public string Name { get; }

    public GameHost Host { get; }

    /// <summary>False once the scene has been replaced.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal List<GameObject> RootList => _roots;

    /// <summary>The scene's physics world (made when first asked for, or when a collider or body joins).</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    internal PhysicsWorld? PhysicsIfAny => _physics;

    /// <summary>Creates an object in this scene (at the root, or under <paramref name="parent"/>).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) => new(this, name, parent);

    /// <summary>First object with that name anywhere in the scene, active or not; null when absent.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && !root.IsPendingDestroy) return root;
            var found = root.FindChild(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but a missing object is an error with a clear message.</summary>
    public GameObject Get(string name) =>
        Find(name) ?? throw new InvalidOperationException($"Scene '{Name}' has no object named '{name}'.");

    /// <summary>The T component on the object named <paramref name="name"/>; throws when either is missing.</summary>
    public T Get<T>(string name) where T : class =>
        Get(name).GetComponent<T>() ??
        throw new InvalidOperationException($"Object '{name}' in scene '{Name}' has no {typeof(T).Name}.");

    /// <summary>First T in the scene in hierarchy order (active objects only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T in the scene, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Moves components added since the last merge into the per-hook lists.</summary>
    internal void Merge()
    {
        if (Added.Count == 0) return;
        for (int i = 0; i < Added.Count; i++)
        {
            var c = Added[i];
            if (c.IsDestroyed) continue;
            if ((c.Hooks & HookMask.Update) != 0) Updaters.Add(c);
            if ((c.Hooks & HookMask.FixedUpdate) != 0) FixedUpdaters.Add(c);
            if ((c.Hooks & HookMask.LateUpdate) != 0) LateUpdaters.Add(c);
            Unstarted.Add(c);
        }
        Added.Clear();
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    /// <summary>Drops destroyed components from the per-hook lists (end of frame).</summary>
    internal void Compact()
    {
        if (!_structureDirty) return;
        _structureDirty = false;
        Updaters.RemoveAll(static c => c.IsDestroyed);
        FixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        LateUpdaters.RemoveAll(static c => c.IsDestroyed);
        Unstarted.RemoveAll(static c => c.IsDestroyed);
        Added.RemoveAll(static c => c.IsDestroyed);
    }

    internal void ClearLists()
    {
        Added.Clear();
        Updaters.Clear();
        FixedUpdaters.Clear();
        LateUpdaters.Clear();
        Unstarted.Clear();
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => $"Scene({Name})";
}
