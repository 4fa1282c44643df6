using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Car;

/// <summary>
/// The three class-wide flags of a car's drive input, kept per host (parallel tests and simulated
/// players each have their own). Each input type keeps its own set: the statics of a closed generic
/// type are its own, so the brake-test input and the circuit's autopilot never share one.
/// </summary>
public abstract class DriveInput<TSelf> : Component where TSelf : DriveInput<TSelf>
{
    private static readonly HostLocal<DriveFlags> flags = new(() => new DriveFlags());

    /// <summary>The car is driven forward; when false it is held by the handbrake only. Class-wide.</summary>
    public static bool accelerating
    {
        get => flags.Value!.Accelerating;
        set => flags.Value!.Accelerating = value;
    }

    /// <summary>Stop detection is armed: the next standstill counts as the stop. Class-wide.</summary>
    public static bool canBrake
    {
        get => flags.Value!.CanBrake;
        set => flags.Value!.CanBrake = value;
    }

    /// <summary>The car has braked: throttle released, handbrake applied. Class-wide.</summary>
    public static bool isBraking
    {
        get => flags.Value!.IsBraking;
        set => flags.Value!.IsBraking = value;
    }

    private sealed class DriveFlags
    {
        public bool Accelerating = true;
        public bool CanBrake;
        public bool IsBraking;
    }
}
