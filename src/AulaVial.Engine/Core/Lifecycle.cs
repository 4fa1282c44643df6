namespace AulaVial.Engine;

/// <summary>
/// Creation, activation and destruction of objects and components for one host. Keeps the
/// hook order (Awake, OnEnable, Start, ..., OnDisable, OnDestroy) and queues structural changes
/// so the frame loop never iterates a list that is being changed.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly List<Scene?> _constructionScenes = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<EngineObject> _destroyQueue = new();

    public Lifecycle(GameHost host) => _host = host;

    /// <summary>True while a scene builder or a template is running.</summary>
    public bool Constructing => _constructionScenes.Count > 0;

    public Scene SceneForNewObjects()
    {
        for (int i = _constructionScenes.Count - 1; i >= 0; i--)
            if (_constructionScenes[i] != null) return _constructionScenes[i]!;
        return _host.Scenes.ActiveScene ??
               throw new InvalidOperationException("No scene is loaded: load a scene before creating objects.");
    }

    /// <summary>
    /// Defers Awake/OnEnable of components added until the block ends, so builders can set up
    /// whole trees (and fill component fields) before any hook runs.
    /// </summary>
    public ConstructionScope BeginConstruction(Scene? scene)
    {
        _constructionScenes.Add(scene);
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        _constructionScenes.RemoveAt(_constructionScenes.Count - 1);
        if (_constructionScenes.Count > 0) return;
        // New components may be added by the Awake calls below; the loop picks them up too.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            c.AwaitingConstruction = false;
            if (!c.IsDestroyed) Activate(c);
        }
        _pendingAwake.Clear();
    }

    public void ComponentAdded(Component c)
    {
        var scene = c.GameObject.Scene;
        scene.Added.Add(c);
        if (Constructing)
        {
            c.AwaitingConstruction = true;
            _pendingAwake.Add(c);
        }
        else Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || c.IsPendingDestroy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            _host.Invoke(c, Hook.Awake);
        }
        if (c.Enabled && !c.EnableNotified && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnableNotified = true;
            _host.Invoke(c, Hook.OnEnable);
        }
    }

    private void Deactivate(Component c)
    {
        c.StopAllCoroutines();
        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            _host.Invoke(c, Hook.OnDisable);
        }
    }

    public void RefreshEnabled(Component c)
    {
        if (c.AwaitingConstruction || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.EnableNotified)
        {
            c.EnableNotified = false;
            _host.Invoke(c, Hook.OnDisable);
        }
    }

    /// <summary>Recomputes ActiveInHierarchy below <paramref name="go"/> and fires the hooks of what changed.</summary>
    public void RefreshActivation(GameObject go)
    {
        bool parentActive = go.Parent?.ActiveInHierarchy ?? true;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        bool was = go.ActiveInHierarchy;
        go.ActiveInHierarchy = now;
        if (now != was)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.AwaitingConstruction || c.IsDestroyed) continue;
                if (now) Activate(c);
                else Deactivate(c);
                // A hook may have flipped the object back; stop if so.
                if (go.ActiveInHierarchy != now) return;
            }
        }
        // Below an object whose state stands, nothing changes: a row moved between two shown places
        // is not walked through.
        if (now == was) return;
        var children = go.ChildList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i], now);
    }

    public void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsPendingDestroy) return;
        LayoutChanges.Mark(go);
        MarkPending(go);
        _destroyQueue.Add(go);
    }

    private static void MarkPending(GameObject go)
    {
        go.IsPendingDestroy = true;
        foreach (var c in go.ComponentList) c.IsPendingDestroy = true;
        foreach (var child in go.ChildList) MarkPending(child);
    }

    public void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || c.IsPendingDestroy) return;
        LayoutChanges.Mark(c.GameObject);
        c.IsPendingDestroy = true;
        _destroyQueue.Add(c);
    }

    /// <summary>End of frame: destroys what was queued during the frame (and what those hooks queue).</summary>
    public void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go when !go.IsDestroyed:
                    DestroyTree(go, detach: true);
                    break;
                case Component c when !c.IsDestroyed:
                    DestroyComponent(c);
                    c.GameObject.ComponentList.Remove(c);
                    if (c.GameObject.RectTransform == c) c.GameObject.RectTransform = null;
                    LayoutChanges.Mark(c.GameObject);
                    break;
            }
        }
        if (_destroyQueue.Count > 0)
        {
            _host.LayoutChanges.Mark();
            _destroyQueue.Clear();
            _host.Scenes.ActiveScene?.MarkStructureDirty();
        }
    }

    /// <summary>Destroys every object of a scene that is being replaced.</summary>
    public void UnloadScene(Scene scene)
    {
        _host.LayoutChanges.Mark();
        var roots = scene.RootList.ToArray();
        foreach (var root in roots) DestroyTree(root, detach: false);
        scene.RootList.Clear();
        scene.IsLoaded = false;
        scene.ClearLists();
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        // Disable first (whole tree), then destroy, as a hidden object would be.
        DisableTree(go);
        DestroyComponents(go);
        if (detach) go.DetachFromParent();
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.ComponentList) Deactivate(c);
        foreach (var child in go.ChildList) DisableTree(child);
    }

    private void DestroyComponents(GameObject go)
    {
        foreach (var c in go.ComponentList) DestroyComponent(c);
        go.IsDestroyed = true;
        go.IsPendingDestroy = false;
        go.ActiveInHierarchy = false;
        foreach (var child in go.ChildList) DestroyComponents(child);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        if (c.Awoken) _host.Invoke(c, Hook.OnDestroy);
        c.IsDestroyed = true;
        c.IsPendingDestroy = false;
    }
}

/// <summary>Ends a construction block (see <see cref="Lifecycle.BeginConstruction"/>).</summary>
internal readonly struct ConstructionScope : IDisposable
{
    private readonly Lifecycle _owner;
    public ConstructionScope(Lifecycle owner) => _owner = owner;
    public void Dispose() => _owner.EndConstruction();
}
