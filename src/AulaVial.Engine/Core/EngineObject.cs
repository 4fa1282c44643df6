namespace AulaVial.Engine;

/// <summary>
/// Common base of <see cref="GameObject"/> and <see cref="Component"/>, so that the static
/// <c>Destroy</c> and <c>Instantiate</c> helpers are reachable from inside any component.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object was destroyed (set at the end of the frame of the Destroy call).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call until the end of the frame, when the object goes.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Queues the object and all its children for removal at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.Scene.Host.Lifecycle.QueueDestroy(obj);

    /// <summary>Queues the component for removal at the end of the current frame.</summary>
    public static void Destroy(Component? component) => component?.GameObject.Scene.Host.Lifecycle.QueueDestroy(component);

    /// <summary>Builds a copy of a template under <paramref name="parent"/> (see <see cref="Prefab"/>).</summary>
    public static GameObject Instantiate(Prefab template, GameObject? parent = null) => template.Instantiate(parent);

    /// <summary>Builds a copy from a builder function that receives the parent and returns the new object.</summary>
    public static GameObject Instantiate(Func<GameObject?, GameObject> template, GameObject? parent = null)
        => new Prefab(template).Instantiate(parent);
}
