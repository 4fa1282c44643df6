using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Car;

/// <summary>
/// A car's drive input over the flags its scene gives it (<see cref="CarSceneContext"/>): the
/// brake-test input and the circuit's autopilot each read their own set.
/// </summary>
public abstract class DriveInput : Component
{
    protected DriveInput(CarSceneContext context, DriveFlags flags)
    {
        Context = context;
        Flags = flags;
    }

    public CarSceneContext Context { get; }

    public DriveFlags Flags { get; }

    /// <summary>The car is driven forward; when false it is held by the handbrake only.</summary>
    public bool accelerating
    {
        get => Flags.accelerating;
        set => Flags.accelerating = value;
    }

    /// <summary>Stop detection is armed: the next standstill counts as the stop.</summary>
    public bool canBrake
    {
        get => Flags.canBrake;
        set => Flags.canBrake = value;
    }

    /// <summary>The car has braked: throttle released, handbrake applied.</summary>
    public bool isBraking
    {
        get => Flags.isBraking;
        set => Flags.isBraking = value;
    }
}
