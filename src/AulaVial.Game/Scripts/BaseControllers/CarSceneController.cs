using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.PlayerHub;

namespace AulaVial.Car;

/// <summary>
/// Base of the two driving scenes' controllers. Car, scoring, props and controller talk through
/// its four class-wide events, which outlive scenes: every subscriber removes its handler when it
/// is destroyed. "Class-wide" is per host, so parallel hosts in one process never share them.
/// </summary>
public abstract class CarSceneController : SceneController
{
    private static readonly HostLocal<CarEvents> events = new(() => new CarEvents());

    private static CarEvents Events => events.Value!;

    /// <summary>The car has come to a stop after braking became possible.</summary>
    public static event Action OnBrake
    {
        add => Events.OnBrake += value;
        remove => Events.OnBrake -= value;
    }

    /// <summary>The car has entered the "FinishZone" trigger.</summary>
    public static event Action OnReachZone
    {
        add => Events.OnReachZone += value;
        remove => Events.OnReachZone -= value;
    }

    /// <summary>The car has entered the "ConeZone" trigger.</summary>
    public static event Action OnPassZone
    {
        add => Events.OnPassZone += value;
        remove => Events.OnPassZone -= value;
    }

    /// <summary>A run or an attempt is (re)started.</summary>
    public static event Action OnModeSwitched
    {
        add => Events.OnModeSwitched += value;
        remove => Events.OnModeSwitched -= value;
    }

    // Delegates are immutable: a handler list being called is never changed under the caller.
    public static void InvokeOnBrakeCallback() => Events.OnBrake?.Invoke();

    public static void InvokeOnReachZoneCallback() => Events.OnReachZone?.Invoke();

    public static void InvokeOnPassZoneCallback() => Events.OnPassZone?.Invoke();

    public static void InvokeOnModeSwitchedCallback() => Events.OnModeSwitched?.Invoke();

    /// <summary>The objects whose handlers are registered on the four events now (diagnostics and tests).</summary>
    public static IEnumerable<object?> Subscribers()
    {
        var e = Events;
        return new[] { e.OnBrake, e.OnReachZone, e.OnPassZone, e.OnModeSwitched }
            .SelectMany(a => a?.GetInvocationList() ?? [])
            .Select(d => d.Target);
    }

    protected override void Awake()
    {
        base.Awake();
        GameObject.AddComponent<Pause>();
    }

    /// <summary>The demo course leaves the car scenes with the back button; subclasses call it from their own frame step.</summary>
    protected override void Update() => DemoCourseShortcut();

    protected void DemoCourseShortcut()
    {
        if (GameDataParticipante.getInstance().Participante is { codigo: Serialized.CODIGO_CURSO_FAKE } jugador
            && Input.GetKeyDown(Key.Escape))
        {
            jugador.Reset();
            sceneLoader.LoadPlayerMainScene();
        }
    }

    protected void SaveStats(int score) => Log.Info("Se acaba la ronda y se guardan los stats.");

    /// <summary>The score of a finished brake manoeuvre, from <see cref="ScoreManager"/>.</summary>
    public virtual void ObtainScore(int score)
    {
    }

    private sealed class CarEvents
    {
        public Action? OnBrake;
        public Action? OnReachZone;
        public Action? OnPassZone;
        public Action? OnModeSwitched;
    }
}
