namespace AulaVial.Engine;

/// <summary>
/// Named resources of one host (textures, audio clips, ...). A plain white 4x4 texture named
/// "white" is always there. <see cref="Load{T}"/> returns null when missing; <see cref="Get{T}"/> throws.
/// </summary>
public sealed class ResourceStore
{
    private static readonly Texture White = Texture.Solid("white", 4, 4, Color.White);
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public ResourceStore() => _items["white"] = White;

    /// <summary>Adds or replaces a resource under a name.</summary>
    public void Add(string name, object resource) => _items[name] = resource ?? throw new ArgumentNullException(nameof(resource));

    public bool Remove(string name) => name != "white" && _items.Remove(name);

    public T? Load<T>(string name) where T : class => _items.TryGetValue(name, out var o) ? o as T : null;

    public T Get<T>(string name) where T : class =>
        Load<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} resource named '{name}'.");
}

/// <summary>Static access to the current host's <see cref="ResourceStore"/>.</summary>
public static class Resources
{
    private static ResourceStore S => GameHost.RequireCurrent().Resources;

    public static T? Load<T>(string name) where T : class => S.Load<T>(name);

    public static T Get<T>(string name) where T : class => S.Get<T>(name);

    public static void Add(string name, object resource) => S.Add(name, resource);
}
