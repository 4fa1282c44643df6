/*
 * Prints how long the car takes to reach four speeds and to stop from them on each surface. It
 * asserts nothing, but fails if DriveTo or BrakeToStop runs out of time and throws.
 */
using Xunit.Abstractions;

namespace AulaVial.Engine.Tests.Physics;

public class ExploreTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("dry", 2000f, 650f)]
    [InlineData("wet", 2200f, 350f)]
    [InlineData("ice", 2250f, 650f)]
    public void Explore(string surface, float torque, float brake)
    {
        var mat = surface == "dry" ? PhysicMaterial.Dry : surface == "wet" ? PhysicMaterial.Wet : PhysicMaterial.Ice;
        foreach (var kmh in new[] { 50f, 80f, 100f, 120f })
        {
            using var f = new DrivingFixture(mat, gripRule: true);
            f.Controller.SetFullTorque(torque);
            f.Controller.SetMaxHandbrakeTorque(brake);
            f.Run(1);
            f.Controller.Reinitialise();
            float t0 = f.Host.Clock.TimeSinceStart;
            f.DriveTo(kmh, 90);
            // DriveTo holds the speed for one second after reaching it, so that second is taken
            // off.
            float tReach = f.Host.Clock.TimeSinceStart - t0 - 1;
            float zReach = f.Z;
            var (m, s) = f.BrakeToStop();
            output.WriteLine($"{surface},{kmh},reach {tReach:F1}s {zReach:F0}m,stop {m:F2} m,{s:F2} s, x={f.Body.Position.X:F4}");
        }
    }
}
