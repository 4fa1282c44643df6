using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Physics;

/// <summary>Driver input each physics step, as the game's drive components give it.</summary>
internal sealed class Driver : Component
{
    public CarController Car = null!;
    public float Steering { get; set; }
    public float Accel { get; set; } = 1;
    public float FootBrake { get; set; } = -0.01f;
    public float Handbrake { get; set; }

    protected override void FixedUpdate()
    {
        Car.Move(0, 0, -0.01f, 0);
        Car.Move(Steering, Accel, FootBrake, Handbrake);
    }
}

/// <summary>
/// The game's wheel-grip rule: each step, a grounded wheel takes its forward stiffness from the
/// touched surface (static friction × 1.5) and has no sideways stiffness.
/// </summary>
internal sealed class GripFromSurface : Component
{
    public WheelCollider Wheel = null!;

    protected override void FixedUpdate()
    {
        if (!Wheel.GetGroundHit(out var hit)) return;
        Wheel.ForwardFriction.Stiffness = hit.Collider.EffectiveMaterial.StaticFriction * 1.5f;
        Wheel.SidewaysFriction.Stiffness = 0;
    }
}

/// <summary>A long straight road (one static box, its top at y = 0) with the standard car on it.</summary>
internal sealed class DrivingFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly HeadlessHost Host;
    public GameObject Car = null!;
    public Rigidbody Body = null!;
    public CarController Controller = null!;
    public Driver Driver = null!;
    public BoxCollider Road = null!;

    public DrivingFixture(PhysicMaterial surface, float length = 3000f, Action<Scene>? extra = null, bool gripRule = false)
    {
        Host = TestHost.With(s =>
        {
            var road = s.CreateObject("Road");
            Road = road.AddComponent<BoxCollider>();
            Road.Center = new Vector3(0, -0.5f, length / 2 - 50);
            Road.Size = new Vector3(12, 1, length);
            Road.Material = surface;
            Car = CarSetup.Build("Car");
            Body = Car.GetComponent<Rigidbody>()!;
            Controller = Car.GetComponent<CarController>()!;
            Driver = Car.AddComponent<Driver>();
            Driver.Car = Controller;
            Driver.Accel = 0;
            if (gripRule)
                foreach (var w in Car.GetComponentsInChildren<WheelCollider>())
                    w.GameObject.AddComponent<GripFromSurface>().Wheel = w;
            extra?.Invoke(s);
        });
    }

    public float Z => Body.Position.Z;
    public float Kmh => Controller.SpeedKmh;

    /// <summary>Runs frames of one physics step until the condition holds; false after the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, maxSeconds, Dt);

    public void Run(float seconds) => Host.RunFor(seconds, Dt);

    /// <summary>Drives at full throttle to <paramref name="kmh"/> (set as the top speed) and holds it a second.</summary>
    public void DriveTo(float kmh, float maxSeconds = 60)
    {
        Controller.SetyMaxSpeed(kmh);
        Driver.Accel = 1;
        Driver.Handbrake = 0;
        if (!RunUntil(() => Kmh >= kmh - 0.5f, maxSeconds))
            throw new InvalidOperationException($"The car did not reach {kmh} km/h in {maxSeconds} s (at {Kmh:F1}).");
        Run(1f);
    }

    /// <summary>Full handbrake until the car stands; the distance travelled (m) and the time (s).</summary>
    public (float Metres, float Seconds) BrakeToStop(float maxSeconds = 60)
    {
        var start = Body.Position;
        float t0 = Host.Clock.TimeSinceStart;
        Driver.Accel = 0;
        Driver.Handbrake = 1;
        if (!RunUntil(() => Controller.CurrentSpeed < 0.01f, maxSeconds))
            throw new InvalidOperationException($"The car did not stop in {maxSeconds} s (at {Kmh:F1} km/h, v {Body.Velocity}, w {Body.AngularVelocity}).");
        return (Vector3.Distance(start, Body.Position), Host.Clock.TimeSinceStart - t0);
    }

    public void Dispose() => Host.Dispose();
}
