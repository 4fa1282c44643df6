namespace AulaVial;

/// <summary>
/// The three class-wide flags of a car's drive input, kept per host (parallel tests and simulated
/// players each have their own). The brake-test input and the circuit's autopilot each keep a set.
/// </summary>
internal sealed class DriveFlags
{
    public bool Accelerating = true;
    public bool CanBrake;
    public bool IsBraking;
}
