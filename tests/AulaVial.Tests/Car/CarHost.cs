/*
 * Runs a scene that the test's own callback builds; the callback has finished when the constructor
 * returns, so components captured in it can be used at once. Tests then advance Host and read the
 * outcome from components or the log.
 */
using AulaVial.Engine;

namespace AulaVial.Tests.Car;

/// <summary>A headless host on the manual clock with one scene built by the test.</summary>
internal sealed class CarHost : IDisposable
{
    public const string SceneName = "CarTest";

    public CarHost(Action<Scene> build)
    {
        Host = new HeadlessHost(new HostOptions { RandomSeed = 3, LogToConsole = false, IsDevelopmentBuild = true });
        Host.MakeCurrent();
        Host.Scenes.Register(SceneName, build);
        Host.LoadFirstScene(SceneName);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scenes.ActiveScene!;

    public T Find<T>() where T : class => Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name + " not in the scene");

    public IEnumerable<string> Lines(LogLevel? level = null) =>
        Host.Log.Entries.Where(e => level is null || e.Level == level).Select(e => e.Text);

    /// <summary>
    /// Compares whole lines, so counting "BRAKE" leaves out "BRAKE 2".
    /// </summary>
    public int Count(string line) => Lines().Count(l => l == line);

    public void Dispose() => Host.Dispose();
}
