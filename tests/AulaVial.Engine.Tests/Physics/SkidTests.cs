using System.Numerics;

namespace AulaVial.Engine.Tests.Physics;

/// <summary>
/// A car on full handbrake whose body points away from its path (turned as the game's skid
/// effect turns it, or just out of a turn) slides on along its path: the physics adds no spin.
/// The road is wide so the slide never leaves it.
/// </summary>
public class SkidTests
{
    private static float Yaw(Rigidbody b)
    {
        var f = b.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * 180 / MathF.PI;
    }

    private static PhysicMaterial Surface(string name) => name switch
    {
        "wet" => PhysicMaterial.Wet,
        "ice" => PhysicMaterial.Ice,
        _ => PhysicMaterial.Dry,
    };

    /// <summary>Brakes to a stand; the yaw it turned through meanwhile, degrees.</summary>
    private static float TurnWhileStopping(DrivingFixture f)
    {
        float before = Yaw(f.Body);
        f.Driver.Steering = 0;
        f.BrakeToStop();
        return Yaw(f.Body) - before;
    }

    // surface, game's grip rule (no side grip) or full side grip, handbrake torque, yaw put on the body
    public static readonly TheoryData<string, bool, float, float> TurnedBodies = new()
    {
        { "dry", true, 650, 20 }, { "wet", true, 350, 20 }, { "wet", true, 350, 60 }, { "ice", true, 650, 45 },
        { "dry", false, 650, 20 }, { "wet", false, 350, 20 }, { "wet", false, 950, 30 },
    };

    [Theory]
    [MemberData(nameof(TurnedBodies))]
    public void ABodyTurnedOffItsPathSlidesOnWithoutSpinning(string surface, bool gripRule, float brake, float yaw)
    {
        using var f = new DrivingFixture(Surface(surface), gripRule: gripRule);
        f.Road.Size = new Vector3(400, 1, 3000);
        f.Controller.SetMaxHandbrakeTorque(brake);
        f.DriveTo(80);
        f.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        Assert.InRange(TurnWhileStopping(f), -10f, 10f); // a little, not the 30–60° of a spin
    }

    // speed, steering through the turn, handbrake torque (the circuit's 600 and 950)
    public static readonly TheoryData<float, float, float> Turns = new()
    {
        { 30, 0.4f, 600 }, { 50, 0.4f, 600 }, { 50, -0.4f, 950 }, { 80, 0.4f, 950 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ACarBrakingOutOfATurnDoesNotSpinRound(float kmh, float steering, float brake)
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        f.Road.Size = new Vector3(400, 1, 3000);
        f.Controller.MaximumSteerAngle = 35;
        f.Controller.SetMaxHandbrakeTorque(brake);
        f.DriveTo(kmh);
        f.Driver.Steering = steering;
        f.Run(0.8f);
        Assert.InRange(MathF.Abs(Yaw(f.Body)), 15f, 40f); // it has turned
        Assert.InRange(TurnWhileStopping(f), -6f, 6f);
    }
}
