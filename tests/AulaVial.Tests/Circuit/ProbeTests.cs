/*
 * Drives a car over flat ground once for each steering limit and writes turning, overshoot, fork
 * and stopping figures to the test output; the figures are for reading, not asserted. The phases
 * form one continuous run: each starts from the pose and speed the phase before it left. They
 * share the clock t and the steer variable, so moving or removing a phase changes the figures
 * after it.
 */
using System.Numerics;
using AulaVial.Engine;
using Xunit.Abstractions;

namespace AulaVial.Tests.Circuit;

public class ProbeTests(ITestOutputHelper o)
{
    /// <summary>
    /// Turns the forward axis by q and measures it in the ground plane: +Z is 0, +X is 90, and a
    /// negative angle gains 360, so -90 reads 270.
    /// </summary>
    private static float Heading(Quaternion q) { var f = Vector3.Transform(Vector3.UnitZ, q); var h = MathF.Atan2(f.X, f.Z) * 180 / MathF.PI; return h < 0 ? h + 360 : h; }

    [Theory]
    [InlineData(25f)]
    [InlineData(35f)]
    [InlineData(40f)]
    public void Probe(float maxSteer)
    {
        GameObject car = null!;
        using var h = new AulaVial.Tests.Car.CarHost(scene =>
        {
            var ground = scene.CreateObject("G");
            var c = ground.AddComponent<BoxCollider>(); c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(2000, 1, 2000); c.Material = new PhysicMaterial("dry", 0.9f, 0.8f);
            car = CarSetup.Build("Car");
        });
        var cc = car.GetComponent<CarController>()!;
        cc.MaximumSteerAngle = maxSteer;
        cc.SetFullTorque(950); cc.SetMaxHandbrakeTorque(600); cc.SetyMaxSpeed(30); cc.Reinitialise();
        var t = 0f; float steer = 0;
        // Reads steer at the time of the call, so assigning steer is enough to change the steps
        // that follow. Fifty steps make one second.
        void Step() { cc.Move(0, 0, -0.005f, 0); cc.Move(steer, 1, 0, 0); h.Host.Tick(0.02f); t += 0.02f; }
        while (t < 8) Step();
        o.WriteLine($"speed {cc.SpeedKmh:F1} at {car.Transform.WorldPosition}");
        // The loop below treats a heading above 300 as not yet turned, because a slight drift to
        // the other side of 0 reads as nearly 360.
        var p0 = car.Transform.WorldPosition; steer = 0.4f;
        while ((Heading(car.Transform.WorldRotation) < 90 || Heading(car.Transform.WorldRotation) > 300) && t < 30) Step();
        var p1 = car.Transform.WorldPosition;
        o.WriteLine($"steer {maxSteer}: 90deg after dx {p1.X - p0.X:F2} dz {p1.Z - p0.Z:F2} speed {cc.SpeedKmh:F1} t {t:F2}");
        steer = 0; var hd = Heading(car.Transform.WorldRotation);
        for (int i = 0; i < 100; i++) Step();
        o.WriteLine($"overshoot: {hd:F2} -> {Heading(car.Transform.WorldRotation):F2}");
        cc.SetFullTorque(1200); cc.SetMaxHandbrakeTorque(950); cc.SetyMaxSpeed(100);
        var p2 = car.Transform.WorldPosition; var t2 = t;
        // Elapsed time times 50 is the step count, so a line is written about every 2 s.
        while (t - t2 < 12) { Step(); if (((int)((t - t2) * 50)) % 100 == 0) o.WriteLine($"  t {t - t2:F1} v {cc.SpeedKmh:F1} d {(car.Transform.WorldPosition - p2).Length():F1}"); }
        var v = cc.SpeedKmh; var p3 = car.Transform.WorldPosition;
        // The target h0 + 17.5 is not wrapped at 360, so this phase needs a starting heading below
        // 342.5.
        steer = 0.4f; var h0 = Heading(car.Transform.WorldRotation); var p4 = car.Transform.WorldPosition;
        while (Heading(car.Transform.WorldRotation) < h0 + 17.5f && t < 300) Step();
        o.WriteLine($"fork: 17.5deg after {(car.Transform.WorldPosition - p4).Length():F1} m, v {cc.SpeedKmh:F1}");
        steer = 0; for (int i = 0; i < 100; i++) Step();
        o.WriteLine($"fork settle: heading {Heading(car.Transform.WorldRotation) - h0:F2} v {cc.SpeedKmh:F1} up {Vector3.Transform(Vector3.UnitY, car.Transform.WorldRotation)}");
        // Runs 4 s under the new limit before the speed and the starting point of the stopping
        // distance are taken.
        cc.SetyMaxSpeed(80); for (int i = 0; i < 200; i++) Step(); v = cc.SpeedKmh; p3 = car.Transform.WorldPosition;
        while (cc.CurrentSpeed > 0.001f && t < 200) { cc.Move(0, 0, 0, 1); h.Host.Tick(0.02f); t += 0.02f; }
        o.WriteLine($"stop from {v:F1}: {(car.Transform.WorldPosition - p3).Length():F1} m");
    }
}
