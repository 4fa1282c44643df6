/*
 * Each grounded wheel becomes a spring and drive push on its body plus up to two tyre constraints.
 * StepWheels must run first: it clears both lists, casts a ray per wheel, queues the pushes and
 * applies them once all wheels are read. SolveWheels then works through the constraints stored in
 * _tyres, changing body velocities within each limit. Contact results such as load, slip and Rpm
 * are left on the WheelCollider, where the next step reads compression and grounding back.
 */
using System.Numerics;

namespace AulaVial.Engine;

// Ray-cast wheels: suspension and drive as impulses before the solver, brake and side grip as
// bounded velocity constraints inside it (so a braked car stops without rebounding and a
// standing one is held).
public sealed partial class PhysicsWorld
{
    private struct TyreConstraint
    {
        public Rigidbody Body;
        public Vector3 Dir;
        public Vector3 Arm;
        public float Mass;
        /// <summary>
        /// Bound on the size of the accumulated Impulse in either direction: grip or brake force
        /// times dt.
        /// </summary>
        public float MaxImpulse;
        public float Impulse;
    }

    /// <summary>Below this ground speed (m/s) a tyre counts as standing.</summary>
    private const float HoldSpeed = 0.05f;

    private TyreConstraint[] _tyres = new TyreConstraint[16];
    /// <summary>
    /// Counts the constraints in use in _tyres, not wheels; a grounded wheel adds none, one or two.
    /// </summary>
    private int _wheelCount;

    private void StepWheel(WheelCollider w, float dt)
    {
        var b = w.AttachedRigidbody;
        w.WasGrounded = w.IsGrounded;
        if (b == null || !IsActive(b))
        {
            // A dynamic body that is merely inactive keeps its wheels' grounding, hit and Rpm, so
            // they carry over when it becomes active again.
            if (b == null || b.IsKinematic) { w.IsGrounded = false; w.Rpm = 0; }
            return;
        }

        var up = Vector3.Transform(Vector3.UnitY, b.Orientation);
        var mount = Vector3.Transform(w.Center, w.Transform.WorldMatrix);
        float reach = w.SuspensionDistance + w.Radius;
        var hit = default(RaycastHit);
        if (!RaycastList(_solids, mount, -up, reach, b, staticOnly: true, ref hit))
        {
            w.IsGrounded = false;
            w.Compression = 0;
            w.PreviousCompression = 0;
            w.Hit = default;
            // Rpm is left alone in the air, so the wheel keeps turning at its last rate.
            w.RollAngle += w.Rpm * (MathF.Tau / 60f) * dt;
            return;
        }

        // With 0.2 of travel and a 0.3 radius the reach is 0.5: a hit at 0.4 compresses by 0.1,
        // and one at 0.25 is capped at 0.2.
        float compression = Math.Clamp(reach - hit.Distance, 0, w.SuspensionDistance);
        // The landing step has no usable previous value; from the reset 0, a compression of 0.1
        // over 0.02 s would read as 5 m/s and make the damper kick.
        float speed = w.WasGrounded ? (compression - w.PreviousCompression) / dt : 0;
        w.PreviousCompression = compression;
        w.Compression = compression;
        // Fast rebound can make the damper term outweigh the spring; the floor at 0 keeps the
        // suspension from pulling the body down.
        float load = MathF.Max(0, w.Spring * compression + w.Damper * speed);
        var n = hit.Normal;
        var p = hit.Point;
        var arm = p - b.Com;
        var push = n * (load * dt);

        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * (MathF.PI / 180f));
        // The steer turn is applied first, so it is about the body's own up axis even when the
        // body is tilted.
        var heading = Vector3.Transform(Vector3.UnitZ, b.Orientation * steer);
        var f = heading - n * Vector3.Dot(heading, n);
        f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.Transform(Vector3.UnitZ, b.Orientation);
        var s = Vector3.Normalize(Vector3.Cross(n, f));
        var vp = b.Velocity + Vector3.Cross(b.AngularVelocity, arm);
        float vf = Vector3.Dot(vp, f);

        float peak = w.ForwardFriction.PeakGrip * load;
        float sliding = w.ForwardFriction.SlidingGrip * load;
        float brake = w.BrakeTorque / w.Radius;
        float drive = w.MotorTorque / w.Radius;
        bool locked = brake > 0 && brake > peak;

        float demand = drive - MathF.Sign(vf) * brake;
        // A magnitude of 1 means the demand just reaches peak grip; without grip, any demand gives
        // a signed infinity instead of dividing by zero.
        float slip = peak > 0 ? demand / peak : demand == 0 ? 0 : MathF.Sign(demand) * float.PositiveInfinity;

        if (drive != 0 && !locked)
        {
            // Past the peak the tyre spins and only sliding grip is left: with peak 3000 and
            // sliding 2400, a drive of 3500 pulls with 2400.
            float pull = MathF.Abs(drive) <= peak ? drive : MathF.Sign(drive) * sliding;
            push += f * (pull * dt);
        }
        // Applied after every wheel has read the body's motion, so the wheels' order does not
        // matter and a car running straight stays exactly symmetric.
        AddPending(b, push, arm);

        float resist = locked ? sliding : brake + w.RollingResistance * load;
        float side = w.SidewaysFriction.PeakGrip * load;
        var vt = vp - n * Vector3.Dot(vp, n);
        if (vt.LengthSquared() > HoldSpeed * HoldSpeed)
        {
            // Moving: brake and rolling resistance oppose the tyre's motion over the ground.
            if (resist > 0) AddTyre(b, Vector3.Normalize(vt), arm, resist * dt);
            // A locked tyre gets no separate side grip, as its sliding friction already opposes
            // the whole ground motion, sideways included.
            if (!locked && side > 0) AddTyre(b, s, arm, side * dt);
        }
        else
        {
            // (Almost) standing: a braked tyre holds its patch both ways; a free one rolls.
            if (resist > 0) AddTyre(b, f, arm, resist * dt);
            float hold = brake > 0 ? MathF.Max(side, MathF.Min(brake, peak)) : side;
            if (hold > 0) AddTyre(b, s, arm, hold * dt);
        }

        w.IsGrounded = true;
        w.Hit = new WheelHit
        {
            Collider = hit.Collider, Point = p, Normal = n, ForwardDir = f, SidewaysDir = s, Force = load,
            ForwardSlip = slip, SidewaysSlip = Vector3.Dot(vp, s),
        };
        w.Rpm = locked ? 0 : vf / (MathF.Tau * w.Radius) * 60f;
        w.RollAngle += w.Rpm * (MathF.Tau / 60f) * dt;
    }

    private struct PendingImpulse
    {
        public Rigidbody Body;
        public Vector3 Impulse, Arm;
    }

    private PendingImpulse[] _pending = new PendingImpulse[8];
    private int _pendingCount;

    private void AddPending(Rigidbody b, Vector3 impulse, Vector3 arm)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = new PendingImpulse { Body = b, Impulse = impulse, Arm = arm };
    }

    private void StepWheels(float dt)
    {
        _wheelCount = 0;
        _pendingCount = 0;
        for (int i = 0; i < _wheels.Count; i++) StepWheel(_wheels[i], dt);
        for (int i = 0; i < _pendingCount; i++) ApplyImpulse(_pending[i].Body, _pending[i].Impulse, _pending[i].Arm);
    }

    private void AddTyre(Rigidbody b, Vector3 dir, Vector3 arm, float maxImpulse)
    {
        if (_wheelCount == _tyres.Length) Array.Resize(ref _tyres, _tyres.Length * 2);
        _tyres[_wheelCount++] = new TyreConstraint
        {
            Body = b, Dir = dir, Arm = arm, Mass = EffectiveMass(b, arm, null, default, dir), MaxImpulse = maxImpulse,
        };
    }

    private void SolveWheels()
    {
        for (int i = 0; i < _wheelCount; i++)
        {
            ref var c = ref _tyres[i];
            var v = c.Body.Velocity + Vector3.Cross(c.Body.AngularVelocity, c.Arm);
            float lambda = -Vector3.Dot(v, c.Dir) * c.Mass;
            // The running total is clamped, not the single correction, so later passes can take
            // impulse back: with a limit of 10 and 8 stored, a correction of 5 applies only 2.
            float total = Math.Clamp(c.Impulse + lambda, -c.MaxImpulse, c.MaxImpulse);
            lambda = total - c.Impulse;
            c.Impulse = total;
            if (lambda != 0) ApplyImpulse(c.Body, c.Dir * lambda, c.Arm);
        }
    }
}
