namespace AulaVial.Car;

/// <summary>
/// What the parts of one car scene share: the four events through which the car, the scoring, the
/// props and the scene controller talk, and the drive flags of the car's input. The scene's builder
/// makes one and hands it to every part that takes it; it lives as long as the scene, so a reloaded
/// scene starts with a fresh one and two hosts side by side never share one.
/// </summary>
public sealed class CarSceneContext
{
    /// <summary>The car has come to a stop after braking became possible.</summary>
    public event Action? OnBrake;

    /// <summary>The car has entered the "FinishZone" trigger.</summary>
    public event Action? OnReachZone;

    /// <summary>The car has entered the "ConeZone" trigger.</summary>
    public event Action? OnPassZone;

    /// <summary>A run or an attempt is (re)started.</summary>
    public event Action? OnModeSwitched;

    /// <summary>The flags of the brake-test car's input (<see cref="CarUserControl"/>).</summary>
    public DriveFlags Drive { get; } = new();

    /// <summary>The flags of the circuit's autopilot (<see cref="CarAutoController"/>): its own set, never the brake car's.</summary>
    public DriveFlags Autopilot { get; } = new();

    // Delegates are immutable: a handler list being called is never changed under the caller.
    public void InvokeOnBrakeCallback() => OnBrake?.Invoke();

    public void InvokeOnReachZoneCallback() => OnReachZone?.Invoke();

    public void InvokeOnPassZoneCallback() => OnPassZone?.Invoke();

    public void InvokeOnModeSwitchedCallback() => OnModeSwitched?.Invoke();

    /// <summary>The objects whose handlers are registered on the four events now (diagnostics and tests).</summary>
    public IEnumerable<object?> Subscribers() =>
        new[] { OnBrake, OnReachZone, OnPassZone, OnModeSwitched }
            .SelectMany(a => a?.GetInvocationList() ?? [])
            .Select(d => d.Target);
}

/// <summary>The three flags of a car's drive input.</summary>
public sealed class DriveFlags
{
    /// <summary>The car is driven forward; when false it is held by the handbrake only.</summary>
    public bool accelerating = true;

    /// <summary>Stop detection is armed: the next standstill counts as the stop.</summary>
    public bool canBrake;

    /// <summary>The car has braked: throttle released, handbrake applied.</summary>
    public bool isBraking;
}
