namespace AulaVial.Engine;

/// <summary>
/// The scene registry and loader of one host: scenes are registered by name with a builder, and
/// loading replaces the active scene (old objects get OnDisable/OnDestroy, their sequences end).
/// </summary>
public sealed class SceneSystem
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? _pending;

    internal SceneSystem(GameHost host) => _host = host;

    /// <summary>The scene now running, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Name of the active scene ("" before the first load).</summary>
    public string ActiveSceneName => ActiveScene?.Name ?? "";

    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>
    /// Asks for the named scene to replace the active one. The load is applied at the end of the
    /// next frame; the returned operation reports when. An unknown name throws
    /// <see cref="ArgumentException"/> whose message names the scene and the known ones.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (name == null || !_builders.ContainsKey(name))
            throw new ArgumentException(
                $"Scene '{name}' is not registered. Known scenes: {string.Join(", ", _builders.Keys.Order())}.");
        var op = new SceneLoadOperation(name, _host.Clock.FrameCount);
        if (_pending != null)
        {
            _pending.Superseded = true;
            _pending.Complete();
        }
        _pending = op;
        return op;
    }

    /// <summary>Loads a scene at once (start-up and tests): the builder runs before this returns.</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException(
                $"Scene '{name}' is not registered. Known scenes: {string.Join(", ", _builders.Keys.Order())}.");
        if (ActiveScene != null) _host.Lifecycle.UnloadScene(ActiveScene);
        var scene = new Scene(_host, name);
        ActiveScene = scene;
        using (_host.Lifecycle.BeginConstruction(scene))
        {
            builder(scene);
        }
        return scene;
    }

    internal bool HasPendingLoad => _pending != null;

    /// <summary>End of frame: applies a load asked for in an earlier frame.</summary>
    internal void ApplyPendingLoad()
    {
        var op = _pending;
        if (op == null || _host.Clock.FrameCount <= op.RequestedFrame) return;
        _pending = null;
        try
        {
            LoadNow(op.SceneName);
        }
        catch (Exception e)
        {
            _host.Log.Error($"Scene '{op.SceneName}' failed to build: {e}");
        }
        op.Complete();
    }
}
