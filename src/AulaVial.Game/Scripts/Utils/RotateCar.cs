using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// The skid of the brake-test car on a wet or icy road: 1.5 s after the brake the car slews
/// towards 60° about its vertical axis along <see cref="slideCurve"/>. It turns the body in the
/// physics step, never per drawn frame, and only while the car slides: the skid's clock runs at
/// the car's speed over the speed it had at the brake, so a short wet stop turns the car a
/// little, a long slide on ice turns it a lot, and a car that stands turns no further.
/// </summary>
public class RotateCar : Component
{
    public const float yTargetRotation = 60f;
    public const float _constSpeed = 8f;

    public Quaternion originalRotation;
    public Quaternion endRotation;
    public float timePassed;
    public bool canRotate;
    public WaitForSeconds delay = new(1.5f);

    /// <summary>Progress of the turn (0 to 1) over normalised time; scene data.</summary>
    public AnimationCurve slideCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public float rotationSpeed = _constSpeed;
    public bool isRotating;

    private Rigidbody? body;
    /// <summary>Fixed-step seconds left before the turn begins; negative when no turn is pending.</summary>
    private float turnIn = -1f;
    /// <summary>The car's speed at the brake: the skid's clock runs at full rate only at that speed.</summary>
    private float brakeSpeed;

    protected override void Awake()
    {
        canRotate = false;
        rotationSpeed = _constSpeed;
        body = GetComponent<Rigidbody>();
        originalRotation = Transform.WorldRotation;
        // The quaternion's own x and z go in as degrees: both 0 for a level car.
        endRotation = originalRotation * Quaternions.Euler(originalRotation.X, yTargetRotation, originalRotation.Z);
    }

    public void StartRotation()
    {
        if (!isRotating)
        {
            isRotating = true;
            timePassed = 0;
            turnIn = delay.Seconds;
            brakeSpeed = Speed;
        }
        else
        {
            Log.Info("From RotateCar.StartRotation-> Brake pressed while braking.");
            rotationSpeed += Time.DeltaTime * 100;
        }
    }

    public void StopRotation()
    {
        turnIn = -1f;
        isRotating = false;
        canRotate = false;
        rotationSpeed = _constSpeed;
    }

    private float Speed => body?.Speed ?? 0f;

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        if (turnIn >= 0)
        {
            turnIn -= dt;
            // Steps are whole ticks: the last one lands on the delay, not a hair short of it.
            if (turnIn <= 1e-4f)
            {
                turnIn = -1f;
                originalRotation = Transform.WorldRotation;
                canRotate = true;
            }
            return;
        }
        if (!canRotate)
        {
            return;
        }
        // Without a body nothing slides: the turn runs on plain time.
        var rate = body is null ? 1f : brakeSpeed > 0 ? Math.Min(Speed / brakeSpeed, 1f) : 0f;
        timePassed += dt * rate;
        var t = Math.Clamp(slideCurve.Evaluate(timePassed / rotationSpeed), 0f, 1f);
        var target = Quaternion.Slerp(originalRotation, endRotation, t);
        if (body is null || body.IsKinematic)
        {
            Transform.Rotation = target;
            return;
        }
        // The body is spun to the curve's heading over this step rather than set there: a pose
        // written over the physics' own each step would fight the tyres and leave the car creeping.
        var error = Heading(target) - Heading(Transform.WorldRotation);
        error = (error + 540f) % 360f - 180f;
        var spin = body.AngularVelocity;
        body.AngularVelocity = new Vector3(spin.X, error * MathF.PI / 180f / dt, spin.Z);
    }

    /// <summary>The heading of a rotation about the vertical, degrees.</summary>
    private static float Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }
}
