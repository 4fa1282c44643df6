using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Makes its object a moving body: the physics step moves the object's Transform by the body's
/// velocity under gravity, forces, contacts and wheels. Its colliders are those on its object
/// and on children without a body of their own. A kinematic body is moved only by game code
/// (through its Transform); it pushes dynamic bodies with the speed it was moved at (a jump of
/// more than a metre in one step is a teleport and pushes nothing), sets off triggers, and
/// nothing pushes it. Moving the Transform of any body teleports it (velocities are kept: zero them
/// for a clean restart). Units: kg, m, s, radians.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _centerOfMass;
    private Vector3? _inertia;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            MassDirty = true;
            InertiaReady = false;
        }
    }

    /// <summary>Linear velocity, m/s (world).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Angular velocity, rad/s (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Speed, m/s.</summary>
    public float Speed => _velocity.Length();

    /// <summary>Moved only by game code; ignores forces and contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            WakeUp();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear damping per second (velocity × 1 / (1 + Drag·dt) each step).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Centre of mass in the object's space, metres.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { _centerOfMass = value; MassDirty = true; InertiaReady = false; }
    }

    /// <summary>
    /// Principal moments of inertia about the centre of mass (object axes), kg·m². Null (the
    /// default) takes those of a solid box filling the colliders' bounds.
    /// </summary>
    public Vector3? InertiaTensor
    {
        get => _inertia;
        set { _inertia = value; MassDirty = true; InertiaReady = false; }
    }

    /// <summary>Position of the object, world (the Transform's).</summary>
    public Vector3 Position
    {
        get => Transform.WorldPosition;
        set => Transform.WorldPosition = value;
    }

    /// <summary>Rotation of the object, world (the Transform's).</summary>
    public Quaternion Rotation
    {
        get => Transform.WorldRotation;
        set => Transform.WorldRotation = value;
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.WorldPosition + Vector3.Transform(_centerOfMass, Transform.WorldRotation);

    /// <summary>A resting body is skipped until something touches, pushes or moves it.</summary>
    public bool IsSleeping { get; private set; }

    public void WakeUp()
    {
        IsSleeping = false;
        SleepTime = 0;
    }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    /// <summary>Adds a force (or impulse, see <paramref name="mode"/>) through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Force += force * _mass; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Adds a force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Adds a torque, N·m about world axes (or an angular impulse, see <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: Torque += torque * _mass; break;
            case ForceMode.Impulse: _angularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>Velocity of a world point carried by the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);

    // ---- state kept for the world --------------------------------------------------------

    internal PhysicsWorld? World;
    internal int Index = -1;
    internal Vector3 Force;
    internal Vector3 Torque;
    internal bool MassDirty = true;
    internal float SleepTime;
    internal Vector3 InvInertiaLocal;
    internal Vector3 InvI0, InvI1, InvI2; // world inverse inertia, rows
    internal Vector3 Com;                 // world centre of mass this step
    internal Quaternion Orientation;      // world rotation this step
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    internal bool HasWheels;
    internal bool InertiaReady;
    /// <summary>A kinematic body's motion over the last step (what it pushes with).</summary>
    internal Vector3 KinematicVelocity;

    /// <summary>The velocity contacts see: a kinematic body moves as its Transform was moved.</summary>
    internal Vector3 ContactVelocity => _isKinematic ? KinematicVelocity : _velocity;
    internal Vector3 ContactAngularVelocity => _isKinematic ? Vector3.Zero : _angularVelocity;

    internal bool IsDynamic => !_isKinematic;
    internal float InverseMass => _isKinematic ? 0 : 1f / _mass;

    internal ref Vector3 VelocityRef => ref _velocity;
    internal ref Vector3 AngularVelocityRef => ref _angularVelocity;

    internal void SetSleeping(bool value) => IsSleeping = value;

    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (_isKinematic) return Vector3.Zero;
        if (!InertiaReady) World?.PrepareInertia(this);
        return new Vector3(Vector3.Dot(InvI0, v), Vector3.Dot(InvI1, v), Vector3.Dot(InvI2, v));
    }

    /// <summary>World inverse inertia = R · diag(1/I) · Rᵀ, kept as three rows.</summary>
    internal void RefreshInertiaRows(Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Matrix4x4 rows are the images of the axes (row-vector convention): column j of R is row j here.
        var c0 = new Vector3(m.M11, m.M12, m.M13);
        var c1 = new Vector3(m.M21, m.M22, m.M23);
        var c2 = new Vector3(m.M31, m.M32, m.M33);
        var d = InvInertiaLocal;
        // R = [c0 c1 c2] as columns; (R D Rᵀ)_ij = Σk R_ik d_k R_jk.
        var r0 = new Vector3(c0.X, c1.X, c2.X);
        var r1 = new Vector3(c0.Y, c1.Y, c2.Y);
        var r2 = new Vector3(c0.Z, c1.Z, c2.Z);
        InvI0 = new Vector3(Vector3.Dot(r0 * d, r0), Vector3.Dot(r0 * d, r1), Vector3.Dot(r0 * d, r2));
        InvI1 = new Vector3(Vector3.Dot(r1 * d, r0), Vector3.Dot(r1 * d, r1), Vector3.Dot(r1 * d, r2));
        InvI2 = new Vector3(Vector3.Dot(r2 * d, r0), Vector3.Dot(r2 * d, r1), Vector3.Dot(r2 * d, r2));
        InertiaReady = true;
    }

    protected override void OnEnable() => Scene.Physics.Register(this);

    protected override void OnDisable() => World?.Unregister(this);
}
