using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Drives a car made of a <see cref="Rigidbody"/> and four <see cref="WheelCollider"/>s
/// (see <see cref="CarSetup"/>). Driver input arrives through <see cref="Move"/>, which only
/// sets the wheels' torques and steering (calling it twice in a step is the same as calling
/// it once with the last values); each physics step then turns them into motion. All four wheels
/// drive (the torque split evenly) and brake; the front ones steer. The pull is the lesser of
/// the current torque and what the engine's power gives at the car's speed, and fades to nothing
/// at the top speed, which is also a hard cap.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>Miles per hour in one metre per second.</summary>
    public const float MphPerMetrePerSecond = 2.23693629f;

    /// <summary>Traction control's torque change per physics step at full setting, N·m.</summary>
    public const float TractionControlRate = 10f;

    private float _fullTorque = CarSetup.DriveTorque;
    private float _maxHandbrakeTorque = CarSetup.HandbrakeTorque;
    private float _maxSpeed = CarSetup.TopSpeedKmh;
    private float _tractionControl = CarSetup.TractionControl;
    private WheelCollider[] _wheels = Array.Empty<WheelCollider>();
    private Rigidbody? _body;

    /// <summary>The car's body (on this object).</summary>
    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    /// <summary>The wheels; by default those below this object. The front ones (ahead of the origin) steer.</summary>
    public WheelCollider[] Wheels
    {
        get => _wheels;
        set => _wheels = value ?? Array.Empty<WheelCollider>();
    }

    /// <summary>Drive torque over all wheels at full throttle, N·m, used from the next <see cref="Reinitialise"/>.</summary>
    public float FullTorque => _fullTorque;

    /// <summary>Drive torque over all wheels in use now, N·m (traction control moves it towards <see cref="FullTorque"/>).</summary>
    public float CurrentTorque { get; private set; }

    /// <summary>Brake torque per wheel at full handbrake, N·m.</summary>
    public float MaxHandbrakeTorque => _maxHandbrakeTorque;

    /// <summary>Brake torque per wheel at full foot brake, N·m.</summary>
    public float BrakeTorque { get; set; } = CarSetup.FootBrakeTorque;

    /// <summary>Top speed, km/h.</summary>
    public float MaxSpeed => _maxSpeed;

    /// <summary>0 (off) to 1 (full): the share of the torque held back at start, won back while the wheels grip.</summary>
    public float TractionControl
    {
        get => _tractionControl;
        set => _tractionControl = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
    }

    /// <summary>Steering angle of the front wheels at full steering input, degrees.</summary>
    public float MaximumSteerAngle { get; set; } = CarSetup.MaxSteerAngle;

    /// <summary>Engine power, watts: above a few m/s the pull is power / speed.</summary>
    public float EnginePower { get; set; } = CarSetup.EnginePower;

    /// <summary>Air resistance, N per (m/s)²: ½ · air density · drag area.</summary>
    public float AirResistance { get; set; } = CarSetup.AirResistance;

    /// <summary>The car's speed in miles per hour (the body's speed, m/s × 2.23693629).</summary>
    public float CurrentSpeed => (Body?.Speed ?? 0) * MphPerMetrePerSecond;

    /// <summary>The car's speed in km/h.</summary>
    public float SpeedKmh => (Body?.Speed ?? 0) * 3.6f;

    /// <summary>The last input, as clamped by <see cref="Move"/>.</summary>
    public float SteerInput { get; private set; }
    public float AccelInput { get; private set; }
    public float FootBrakeInput { get; private set; }
    public float HandbrakeInput { get; private set; }

    public float CurrentSteerAngle => SteerInput * MaximumSteerAngle;

    public void SetFullTorque(float torque) => _fullTorque = float.IsFinite(torque) && torque > 0 ? torque : 0;

    public void SetMaxHandbrakeTorque(float torque) => _maxHandbrakeTorque = float.IsFinite(torque) && torque > 0 ? torque : 0;

    /// <summary>Sets the top speed, km/h.</summary>
    public void SetyMaxSpeed(float kmh) => _maxSpeed = float.IsFinite(kmh) && kmh > 0 ? kmh : 0;

    /// <summary>
    /// The controller's start-up step, run again: current torque = full torque × (1 − traction
    /// control). The handbrake torque and the top speed are left as they are.
    /// </summary>
    public void Reinitialise()
    {
        if (_wheels.Length == 0) _wheels = GetComponentsInChildren<WheelCollider>(includeInactive: true).ToArray();
        CurrentTorque = _fullTorque * (1 - _tractionControl);
    }

    /// <summary>
    /// One step of driver input. Steering −1 (left) to 1 (right); accelerator 0 to 1 drives
    /// forward up to the top speed; foot brake 0 to 1 brakes with <see cref="BrakeTorque"/>,
    /// handbrake 0 to 1 with <see cref="MaxHandbrakeTorque"/> (on every wheel). Values outside
    /// the ranges are clamped, so a small negative foot brake does nothing.
    /// </summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        SteerInput = Clamp(steering, -1, 1);
        AccelInput = Clamp(accel, 0, 1);
        FootBrakeInput = Clamp(footbrake, 0, 1);
        HandbrakeInput = Clamp(handbrake, 0, 1);
        var body = Body;
        if (body == null || _wheels.Length == 0) return;

        float steer = SteerInput * MaximumSteerAngle;
        float drive = AccelInput * CurrentTorque;
        float speed = body.Speed;
        float radius = _wheels[0].Radius;
        if (speed > 1f && EnginePower > 0) drive = MathF.Min(drive, EnginePower * radius / speed);
        float top = _maxSpeed / 3.6f;
        float room = top - speed;
        float dt = Host.Clock.FixedDeltaTime;
        // No more pull than brings the car to its top speed within this step.
        drive = room <= 0 ? 0 : MathF.Min(drive, body.Mass * room / dt * radius);
        float brake = MathF.Max(FootBrakeInput * BrakeTorque, HandbrakeInput * _maxHandbrakeTorque);

        var origin = Transform;
        // The brake is shared out by load, as a load-sensing valve does (the total stays 4 × the
        // torque): every wheel is braked in proportion to its grip, so the wheels lock together
        // or not at all. Equal torques lock the lighter rear first under the load shift; sliding
        // rears beside gripping fronts, or unequal pulls on a sliding car, spin it round.
        float totalLoad = 0;
        int loaded = 0;
        for (int i = 0; i < _wheels.Length; i++)
            if (_wheels[i].GetGroundHit(out var h) && h.Force > 0) { totalLoad += h.Force; loaded++; }
        bool byLoad = loaded == _wheels.Length && totalLoad > 0;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            w.MotorTorque = drive / _wheels.Length;
            w.BrakeTorque = byLoad && w.GetGroundHit(out var hit) ? brake * hit.Force * loaded / totalLoad : brake;
            w.SteerAngle = IsFront(w, origin) ? steer : 0;
        }
        CapSpeed(body);
    }

    protected override void Awake()
    {
        _body ??= GetComponent<Rigidbody>();
        if (_wheels.Length == 0) _wheels = GetComponentsInChildren<WheelCollider>(includeInactive: true).ToArray();
    }

    protected override void Start() => Reinitialise();

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body == null || body.IsKinematic) return;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > 0 && AirResistance > 0) body.AddForce(-AirResistance * speed * v);

        if (_tractionControl > 0)
        {
            bool spinning = false;
            for (int i = 0; i < _wheels.Length; i++)
            {
                var w = _wheels[i];
                if (w.MotorTorque > 0 && w.GetGroundHit(out var hit) && hit.ForwardSlip >= 1) spinning = true;
            }
            float step = TractionControlRate * _tractionControl;
            CurrentTorque = Math.Clamp(CurrentTorque + (spinning ? -step : step), 0, _fullTorque);
        }
        CapSpeed(body);
    }

    private void CapSpeed(Rigidbody body)
    {
        float top = _maxSpeed / 3.6f;
        var v = body.Velocity;
        float speed = v.Length();
        if (speed > top && speed > 0 && AccelInput > 0) body.Velocity = v * (top / speed);
    }

    private static bool IsFront(WheelCollider w, Transform car)
    {
        var local = w.GameObject.Parent == car.GameObject ? w.Transform.Position : w.Transform.WorldPosition - car.WorldPosition;
        if (w.GameObject.Parent != car.GameObject)
            local = Vector3.Transform(local, Quaternion.Inverse(car.WorldRotation));
        return local.Z > 0;
    }

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0;
}
