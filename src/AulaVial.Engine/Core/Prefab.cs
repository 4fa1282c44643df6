namespace AulaVial.Engine;

/// <summary>
/// A template of scene objects: a builder function that creates a fresh object tree under the
/// given parent and returns its root. Instantiating runs the builder inside a construction
/// block, so Awake and OnEnable of every new component run after the whole tree exists and its
/// fields are set (like loading a saved object), not while it is half built.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject?, GameObject> _build;

    public Prefab(Func<GameObject?, GameObject> build, string name = "Prefab")
    {
        _build = build ?? throw new ArgumentNullException(nameof(build));
        Name = name;
    }

    public string Name { get; }

    /// <summary>Creates a new copy under <paramref name="parent"/> (in the parent's scene, or the current scene).</summary>
    public GameObject Instantiate(GameObject? parent = null)
    {
        var host = parent?.Scene.Host ?? GameHost.RequireCurrent();
        using (host.Lifecycle.BeginConstruction(parent?.Scene))
        {
            var root = _build(parent);
            if (parent != null && root.Parent != parent) root.SetParent(parent);
            return root;
        }
    }
}
