using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A ray-cast wheel on a child object of a car's <see cref="Rigidbody"/>. The wheel's object
/// position (plus <see cref="Center"/>) is the wheel centre with the suspension fully
/// compressed; each physics step a ray goes down the car's up axis by
/// <see cref="SuspensionDistance"/> + <see cref="Radius"/>. On a hit, a spring and damper push
/// the car up at the contact, and the tyre gives:
/// <list type="bullet">
/// <item>drive: <see cref="MotorTorque"/> / radius along its heading, at most the forward grip;</item>
/// <item>brake: up to <see cref="BrakeTorque"/> / radius against the tyre's motion over the
/// ground (its full direction), at most the forward grip; a brake stronger than the grip locks
/// the wheel and it slides with the forward sliding grip;</item>
/// <item>side: whatever stops the tyre sliding sideways, at most the sideways grip (none while
/// locked: a locked tyre only slides).</item>
/// </list>
/// Grip is the friction curve's coefficient × the wheel's load (the spring force). Rays hit
/// static and kinematic colliders (the road), not triggers or other moving bodies.
/// </summary>
public sealed class WheelCollider : Collider
{
    private float _radius = 0.34f;
    private float _suspensionDistance = 0.25f;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;

    /// <summary>Wheel centre offset in the wheel object's space, metres.</summary>
    public Vector3 Center { get; set; }

    public float Radius
    {
        get => _radius;
        set => _radius = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A wheel needs a positive radius.");
    }

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = value >= 0 ? value : 0;
    }

    /// <summary>Spring rate of the suspension, N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damping of the suspension, N·s/m.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Drive torque on this wheel, N·m (negative drives backwards).</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set => _motorTorque = float.IsFinite(value) ? value : 0;
    }

    /// <summary>Brake torque on this wheel, N·m.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set => _brakeTorque = value > 0 ? value : 0;
    }

    /// <summary>Steering angle about the car's up axis, degrees (+ turns right).</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = float.IsFinite(value) ? value : 0;
    }

    /// <summary>Rolling resistance over load (a free-rolling tyre slows the car a little).</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Grip along the tyre's heading (drive and brake).</summary>
    public WheelFrictionCurve ForwardFriction { get; } = new();

    /// <summary>Grip across the tyre (cornering).</summary>
    public WheelFrictionCurve SidewaysFriction { get; } = new();

    /// <summary>The wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Rolling speed, revolutions per minute (0 while locked).</summary>
    public float Rpm { get; internal set; }

    /// <summary>Suspension compression, metres (0 fully extended).</summary>
    public float Compression { get; internal set; }

    /// <summary>The ground contact of the last physics step; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return IsGrounded;
    }

    /// <summary>World pose of the wheel's rim for drawing: centre on the suspension, steered and rolled.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var body = AttachedRigidbody;
        var up = body != null ? body.Transform.Up : Vector3.UnitY;
        var carRot = body != null ? body.Transform.WorldRotation : Transform.WorldRotation;
        var mount = Vector3.Transform(Center, Transform.WorldMatrix);
        position = mount - up * (_suspensionDistance - Compression);
        rotation = carRot
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, RollAngle);
    }

    internal WheelHit Hit;
    internal float RollAngle;
    internal float PreviousCompression;
    internal bool WasGrounded;

    internal override ConvexShape? Shape => null;
}
