/*
 * Sets up the headless hosts that engine tests run on and offers two ways to observe them: the
 * error entries of the log and a component that journals its lifecycle hooks. With registers the
 * builder as a scene and loads it before returning, so objects captured by the builder can be used
 * at once.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests;

/// <summary>Builds a headless host with one scene made by the given builder, already loaded.</summary>
internal static class TestHost
{
    /// <summary>
    /// Options given by the caller replace the defaults as a whole, so the fixed seed and the fake
    /// transports must be set again there if wanted.
    /// </summary>
    public static HeadlessHost With(Action<Scene> build, string sceneName = "Test", HostOptions? options = null)
    {
        var host = new HeadlessHost(options ?? new HostOptions
        {
            RandomSeed = 1,
            LogToConsole = false,
            HttpTransport = new FakeHttpTransport(),
            PingTransport = new FakePingTransport(),
            NameResolver = new FakeNameResolver(),
        });
        host.Scenes.Register(sceneName, build);
        host.LoadFirstScene(sceneName);
        return host;
    }

    /// <summary>
    /// Evaluated lazily: each enumeration reads the log again, including entries written since the
    /// call.
    /// </summary>
    public static IEnumerable<LogEntry> Errors(this GameHost host) => host.Log.Entries.Where(e => e.Level == LogLevel.Error);
}

/// <summary>Records the hooks it receives into a shared list, as "Name.Hook".</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a list of its own; assign the same list to several probes to see the order of
    /// hooks between them.
    /// </summary>
    public List<string> Journal = new();
    public string Tag => GameObject.Name;

    private void Note(string hook) => Journal.Add($"{Tag}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
