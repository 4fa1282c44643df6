/*
 * Exercises the car controller through its speed readings, torque handling, input, steering and
 * wheels. Most tests create a DrivingFixture, let the car settle, set inputs on its Driver and
 * step the physics before reading the result. The input tests go through Trace instead, which
 * replaces the Driver with a per-step script and returns the car's path, so that two ways of
 * giving input can be compared position by position.
 */
using System.Numerics;

namespace AulaVial.Engine.Tests.Physics;

public class CarControllerTests
{
    [Fact]
    public void CurrentSpeedIsTheBodysSpeedInMilesPerHour()
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        // No step is run, so the speeds must come straight from the body's velocity: the length of
        // (3, 0, 4) is 5 m/s, which is 5 × 3.6 = 18 km/h.
        f.Body.IsKinematic = true;
        f.Body.Velocity = new Vector3(3, 0, 4); // 5 m/s
        Assert.Equal(5 * 2.23693629f, f.Controller.CurrentSpeed, 4);
        Assert.Equal(18f, f.Controller.SpeedKmh, 4);
    }

    /// <summary>
    /// The expected torque is full × (1 − traction control), for example 2200 × 0.75 = 1650; at
    /// full traction control nothing is left.
    /// </summary>
    [Theory]
    // traction control, full torque → torque after re-initialising
    [InlineData(0f, 2000f, 2000f)]
    [InlineData(0.25f, 2200f, 1650f)]
    [InlineData(1f, 2500f, 0f)]
    public void ReinitialiseTakesTheFullTorqueLessTractionControlAndKeepsTheHandbrake(float tc, float full, float current)
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        f.Host.Tick(DrivingFixture.Dt); // Start: the standard setup's torque
        float before = f.Controller.CurrentTorque;
        f.Controller.TractionControl = tc;
        // Set before the re-initialisation so that the last assertion can tell whether
        // Reinitialise overwrites it.
        f.Controller.SetMaxHandbrakeTorque(350);
        f.Controller.SetFullTorque(full);
        Assert.Equal(before, f.Controller.CurrentTorque); // a new torque waits for the re-initialisation
        f.Controller.Reinitialise();
        Assert.Equal(current, f.Controller.CurrentTorque);
        Assert.Equal(350, f.Controller.MaxHandbrakeTorque);
    }

    [Fact]
    public void TractionControlWinsTheTorqueBackWhileTheTyresGrip()
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        f.Controller.TractionControl = 0.5f;
        f.Controller.Reinitialise();
        Assert.Equal(1000, f.Controller.CurrentTorque);
        f.Driver.Accel = 1;
        f.Run(1);
        // One second is 50 steps, so the torque climbs by about 50 × 5 = 250 from 1000 to 1250,
        // with 50 allowed either way.
        Assert.InRange(f.Controller.CurrentTorque, 1200, 1300); // +5 N·m a step on a gripping road
    }

    /// <summary>Positions of the car over a scripted run: drive, brake, drive again.</summary>
    private static List<Vector3> Trace(Action<CarController, int> input)
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        // The fixture's Driver also calls Move in each physics step and would compete with the
        // scripted input.
        f.Driver.Enabled = false;
        var trace = new List<Vector3>();
        var step = f.Car.AddComponent<StepInput>();
        step.Input = input;
        step.Car = f.Controller;
        // 400 steps of 0.02 s are 8 s, enough for each phase of Script: 4 s of throttle, 2 s of
        // handbrake, 2 s of throttle.
        for (int i = 0; i < 400; i++)
        {
            f.Host.Tick(DrivingFixture.Dt);
            trace.Add(f.Body.Position);
        }
        return trace;
    }

    private sealed class StepInput : Component
    {
        public Action<CarController, int> Input = null!;
        public CarController Car = null!;
        private int _step;

        /// <summary>
        /// Counts physics steps rather than frames, and the first call passes step 0.
        /// </summary>
        protected override void FixedUpdate() => Input(Car, _step++);
    }

    private static (float Accel, float Handbrake) Script(int step) => step < 200 ? (1, 0) : step < 300 ? (0, 1) : (1, 0);

    [Fact]
    public void MoveOnlySetsTheInputSoASecondCallInAStepReplacesTheFirst()
    {
        var once = Trace((car, i) => car.Move(0, Script(i).Accel, 0, Script(i).Handbrake));
        var twice = Trace((car, i) =>
        {
            // This first call has no throttle. If Move applied forces at once instead of storing
            // the input, it would change the path.
            car.Move(0, 0, -0.01f, 0);
            car.Move(0, Script(i).Accel, 0, Script(i).Handbrake);
        });
        // Compares all 400 positions exactly, without a tolerance, so even a tiny leftover effect
        // of the first call fails the test.
        Assert.Equal(once, twice);
        // Two cars that never moved would also have equal traces, so this makes sure the script
        // really drove the car.
        Assert.True(once[^1].Z > 50);
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(-0.005f)]
    public void ASmallNegativeFootBrakeIsHarmless(float footbrake)
    {
        var plain = Trace((car, i) => car.Move(0, Script(i).Accel, 0, Script(i).Handbrake));
        var nudged = Trace((car, i) => car.Move(0, Script(i).Accel, footbrake, Script(i).Handbrake));
        Assert.Equal(plain, nudged);
    }

    [Fact]
    public void TheHandbrakeHoldsAStandingCar()
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        f.Driver.Accel = 0;
        f.Driver.Handbrake = 1;
        f.Run(1);
        var at = f.Body.Position;
        f.Body.AddForce(new Vector3(1500, 0, 3000), ForceMode.Impulse); // a shove of 1.4 / 2.7 m/s... held by the brakes
        f.Run(3);
        Assert.True(f.Controller.CurrentSpeed < 0.01f);
        Assert.True(Vector3.Distance(at, f.Body.Position) < 1.5f);
    }

    [Theory]
    // speed, steering → a quarter turn within these seconds, and the radius it drives (m)
    [InlineData(30f, 0.4f, 2.5f, 4f, 12f, 22f)]
    [InlineData(30f, -0.4f, 2.5f, 4f, 12f, 22f)]
    [InlineData(50f, 0.4f, 2f, 4f, 15f, 32f)]
    public void SteeringTurnsTheCarLikeACarAtTownSpeed(float kmh, float steer, float minS, float maxS, float minR, float maxR)
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry, length: 400);
        // The default road is 12 m wide, too narrow for the turn. With length 400 the centre lies
        // at z = 400 / 2 − 50 = 150, so the widened road covers z from −50 to 350 and x from −200
        // to 200.
        f.Road.Size = new Vector3(400, 1, 400);
        f.Run(1);
        f.DriveTo(kmh);
        var start = f.Body.Position;
        float t0 = f.Host.Clock.TimeSinceStart;
        f.Driver.Steering = steer;
        // The car starts out facing +Z, so the dot product falls from 1 to 0 when its heading has
        // turned by 90° to either side.
        Assert.True(f.RunUntil(() => Vector3.Dot(f.Car.Transform.Forward, Vector3.UnitZ) <= 0, 10));
        float seconds = f.Host.Clock.TimeSinceStart - t0;
        var moved = f.Body.Position - start;
        Assert.InRange(seconds, minS, maxS);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(moved.X)); // positive steering turns to the car's right (+X)
        // After a quarter of a circle the sideways shift equals the radius, so moved.X can stand
        // for it.
        Assert.InRange(MathF.Abs(moved.X), minR, maxR);
        Assert.True(Vector3.Dot(f.Car.Transform.Up, Vector3.UnitY) > 0.99f, "the car leans but stays on its wheels");
        // DriveTo leaves the throttle open and the top speed set, so the car keeps pulling during
        // the turn and may lose only a little speed.
        Assert.InRange(f.Kmh, kmh - 3, kmh + 0.1f);
    }

    [Fact]
    public void WheelsReportTheGroundTheyStandOn()
    {
        using var f = new DrivingFixture(PhysicMaterial.Wet);
        f.Run(1);
        foreach (var w in f.Controller.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Same(f.Road, hit.Collider);
            Assert.Equal("wet", hit.Collider.EffectiveMaterial.Name);
            Assert.InRange(hit.Force, 2300, 3100); // a quarter of the car's weight, give or take the balance
        }
        // Kinematic, so that the lifted car stays up instead of falling back while the wheels lose
        // contact.
        f.Body.IsKinematic = true;
        f.Body.Position += new Vector3(0, 3, 0);
        f.Run(0.1f);
        Assert.All(f.Controller.Wheels, w => Assert.False(w.GetGroundHit(out _)));
    }

    [Fact]
    public void TheWheelPoseFollowsSuspensionSteeringAndRolling()
    {
        using var f = new DrivingFixture(PhysicMaterial.Dry);
        f.Run(1);
        var front = f.Controller.Wheels[0];
        front.GetWorldPose(out var p, out _);
        Assert.InRange(p.Y, CarSetup.WheelRadius - 0.02f, CarSetup.WheelRadius + 0.02f); // the tyre touches the road
        f.Driver.Accel = 1;
        f.Driver.Steering = 1;
        f.Run(0.5f);
        front.GetWorldPose(out _, out var rot);
        Assert.True(front.Rpm > 0);
        // The axle (rolling does not move it) is turned by the full steering angle.
        var axle = Vector3.Transform(Vector3.UnitX, Quaternion.Inverse(f.Body.Rotation) * rot);
        // The axle is taken relative to the body, which leaves out the car's own heading. A turn
        // to the right by angle a moves +X to (cos a, 0, −sin a), so Atan2(−Z, X) gives back a in
        // the positive sense.
        Assert.Equal(CarSetup.MaxSteerAngle, MathF.Atan2(-axle.Z, axle.X) * 180 / MathF.PI, 1);
    }
}
