using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Network;
using AulaVial.Screens;

namespace AulaVial.Tests;

/// <summary>A headless host with every game scene registered, fake network, and preferences in a temp folder.</summary>
internal sealed class GameTestHost : IDisposable
{
    public GameTestHost(string? firstScene = GameScenes.Title, string? dataDir = null, ClientSettings? settings = null, bool realNetwork = false,
        QualityLevel? quality = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("aulavial-test-").FullName;
        Http = new FakeHttpTransport();
        Ping = new FakePingTransport();
        Host = new HeadlessHost(new HostOptions
        {
            RandomSeed = 7,
            LogToConsole = false,
            IsDevelopmentBuild = true,
            PreferencesPath = Path.Combine(DataDir, "prefs.json"),
            HttpTransport = realNetwork ? null : Http,
            PingTransport = Ping,
            NameResolver = new FakeNameResolver(),
            Quality = quality,
        });
        Host.MakeCurrent();
        AppServices.Settings = settings ?? ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
        if (firstScene is not null)
        {
            Host.LoadFirstScene(firstScene);
        }
    }

    public HeadlessHost Host { get; }
    public FakeHttpTransport Http { get; }
    public FakePingTransport Ping { get; }
    public string DataDir { get; }

    public Scene Scene => Host.Scenes.ActiveScene!;

    public string SceneName => Host.Scenes.ActiveSceneName;

    public T Find<T>() where T : class => Scene.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not in " + SceneName);

    /// <summary>The fade overlay picture of the current scene, or null before any effect ran.</summary>
    public Image? Overlay => Scene.Find(SceneKit.CameraName)?.FindChild(CameraEffects.FadeCanvasName)?.GetComponentInChildren<Image>(includeInactive: true);

    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    /// <summary>Set while this device sits in a <see cref="TestClassroom"/>: its waits then step every device of the class.</summary>
    public TestClassroom? Room { get; set; }

    /// <summary>
    /// One frame of this device, or of the whole class it sits in. Like a frame of RunUntil it first
    /// waits for the device's loopback answers in flight: a test stepping frame by frame runs game time
    /// far faster than real time, and on a busy machine would otherwise reach a request's 10 s time-out
    /// before the server has answered.
    /// </summary>
    public void Tick(float dt = HeadlessHost.DefaultDelta)
    {
        if (Room is { } room)
        {
            room.Step(this, dt);
        }
        else
        {
            var frame = Host.Clock.FrameCount;
            Host.RunUntil(() => Host.Clock.FrameCount > frame, dt, dt);
        }
    }

    /// <summary>Frames for <paramref name="seconds"/> of game time, of this device or of the whole class.</summary>
    public void RunFor(float seconds)
    {
        if (Room is { } room)
        {
            room.RunFor(this, seconds);
        }
        else
        {
            Host.RunFor(seconds);
        }
    }

    /// <summary><see cref="HeadlessHost.RunUntil"/> for this device, or for the whole class it sits in.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Room is { } room ? room.RunUntil(this, condition, maxSeconds) : Host.RunUntil(condition, maxSeconds);

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
