using System.Collections;

namespace AulaVial.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the hooks you need:
/// <list type="bullet">
/// <item>Awake: once, when the component is added to an active object (after the scene or template
/// being built is complete), or on the object's first activation.</item>
/// <item>OnEnable / OnDisable: when the component becomes active-and-enabled or stops being so.</item>
/// <item>Start: once, before the component's first FixedUpdate or Update.</item>
/// <item>Update, LateUpdate: every frame; FixedUpdate: every fixed step (0.02 s of game time).</item>
/// <item>OnDestroy: at the end of the frame in which it (or its object) was destroyed.</item>
/// </list>
/// Exceptions thrown by hooks are logged as errors and do not stop the frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal List<Coroutine>? Coroutines;
    internal HookMask Hooks;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableNotified;
    internal bool AwaitingConstruction;

    protected Component() => Hooks = HookTable.For(GetType());

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    // Null while the component is being made, before it is attached.
    internal GameObject? GameObjectOrNull => GameObject;

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public string Name => GameObject.Name;

    /// <summary>The owning host (reachable from any thread that holds the component).</summary>
    public GameHost Host => GameObject.Scene.Host;

    /// <summary>Enabled flag; disabled components get no Update and no OnEnable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            LayoutChanges.Mark(GameObjectOrNull);
            Host.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T AddComponent<T>(T component) where T : Component => GameObject.AddComponent(component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- hooks -------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>The pointer went down on this object's widget (or a child widget that has no handler).</summary>
    protected virtual void OnPointerDown(PointerEvent e) { }

    /// <summary>Calls a hook from the host (hooks stay protected so any assembly overrides them the same way).</summary>
    internal void RunHook(Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: Awake(); break;
            case Hook.OnEnable: OnEnable(); break;
            case Hook.Start: Start(); break;
            case Hook.Update: Update(); break;
            case Hook.FixedUpdate: FixedUpdate(); break;
            case Hook.LateUpdate: LateUpdate(); break;
            case Hook.OnDisable: OnDisable(); break;
            case Hook.OnDestroy: OnDestroy(); break;
        }
    }

    internal void RunPointerDown(PointerEvent e) => OnPointerDown(e);
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);

    // ---- sequences ---------------------------------------------------------------------

    /// <summary>
    /// Starts a sequence on this component. It runs at once up to its first yield. Returns a
    /// handle that can be stopped or yielded by another sequence. On an inactive object the
    /// sequence is not started: a warning is logged and a finished handle returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Host.Scheduler.Start(this, routine);
    }

    /// <summary>Stops the sequence; its iterators are disposed (their finally blocks run).</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every sequence running on this component.</summary>
    public void StopAllCoroutines()
    {
        var list = Coroutines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) list[i].Stop();
    }

    public override string ToString() => $"{GetType().Name}({GameObject?.Name})";
}
