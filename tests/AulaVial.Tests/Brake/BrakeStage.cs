using AulaVial.Engine;

namespace AulaVial.Tests.Brake;

/// <summary>
/// A bare 3D scene for the brake test's pieces: a main camera, the scene's look and a sun, on a
/// headless host that records what each frame would draw. The builder adds the pieces under test.
/// </summary>
internal sealed class BrakeStage : IDisposable
{
    public const int Seed = 11;

    public BrakeStage(Action<Scene, GameObject>? build = null)
    {
        Host = new HeadlessHost(new HostOptions { RandomSeed = Seed, LogToConsole = false });
        Host.MakeCurrent();
        Recorder = Host.RecordDrawing();
        Host.Scenes.Register("Stage", scene =>
        {
            var camera = scene.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            var look = scene.CreateObject("Look");
            look.AddComponent<RenderSettings>();
            var sun = scene.CreateObject("Sun");
            sun.AddComponent<Light>().Type = LightType.Directional;
            build?.Invoke(scene, camera);
        });
        Host.LoadFirstScene("Stage");
    }

    public HeadlessHost Host { get; }
    public RecordingRenderer Recorder { get; }
    public Scene Scene => Host.Scenes.ActiveScene!;
    public GameObject Camera => Scene.Get("Main Camera");

    public T Find<T>() where T : class => Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    public DrawnFrame Frame => Recorder.Last ?? throw new InvalidOperationException("nothing drawn yet");

    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    public IEnumerable<string> Infos => Host.Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);

    public void Dispose() => Host.Dispose();
}
