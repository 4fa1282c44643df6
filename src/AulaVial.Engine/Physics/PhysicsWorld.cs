/*
 * Simulates the rigid bodies, colliders and wheels of one scene and answers ray queries against
 * them. Registration calls fill the lists and set a dirty flag; Rebuild then sorts colliders into
 * solids, triggers and wheels and links them to their bodies before a step, a query or an early
 * inertia request uses them. Step drives the other phases, which hand results on through fields of
 * Rigidbody: pose, centre of mass, inverse inertia and velocities. Integrate stores the pose it
 * leaves in WrittenPosition and WrittenRotation, and the next ReadPoses compares against it to
 * detect moves made by game code.
 */
using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// The physics of one scene, stepped once per fixed step by the frame loop (after FixedUpdate).
/// It reads only the step length it is given, never the frame time, so the same inputs give the
/// same motion in every host. One step: read body poses from their Transforms (a moved Transform
/// is a teleport), apply gravity and forces, wheels (suspension and tyre forces), find contacts
/// at the poses of the step's start (speculative: a body closing in is stopped at the surface
/// instead of passing into it), solve contacts and tyre limits by sequential impulses, move the
/// bodies and write their Transforms, then report trigger entries and exits.
/// Iteration follows registration order, so runs repeat exactly.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept in registration order, which sets the solving order; Rebuild copies each list position
    /// into Index.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _solids = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    /// <summary>
    /// Set whenever membership or a collider changes. While it is true, the three sorted lists, the
    /// indices and the body links may be stale.
    /// </summary>
    private bool _structureDirty;

    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Acceleration of gravity, m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Passes of the contact and tyre solver per step.</summary>
    public int SolverIterations { get; set; } = 10;

    /// <summary>Steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => _bodies;
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Contacts found in the last step (diagnostics).</summary>
    public int ContactCount => _contactCount;

    // ---- registration ------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // The World field doubles as the registered mark, so a repeated call adds no duplicate.
        if (c.World == this) return;
        c.World = this;
        c.ShapeDirty = true;
        _colliders.Add(c);
        _structureDirty = true;
        // Wheels have a null Shape and are skipped here.
        if (c.Shape != null) c.UpdateWorldShape();
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        _colliders.Remove(c);
        DropPairs(c);
        c.AttachedRigidbody = null;
        _structureDirty = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.World == this) return;
        b.World = this;
        b.MassDirty = true;
        // NaN equals nothing, so the first ReadPoses takes the body as moved and wakes it. For a
        // kinematic body the distance is NaN too, fails the teleport test and gives zero velocity
        // instead of a false push.
        b.WrittenPosition = new Vector3(float.NaN);
        _bodies.Add(b);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.World != this) return;
        b.World = null;
        _bodies.Remove(b);
        DropPairs(b);
        _structureDirty = true;
    }

    internal void ColliderChanged(Collider c)
    {
        DropPairs(c);
        _structureDirty = true;
    }

    private void Rebuild()
    {
        _structureDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Index = i;
            _bodies[i].HasWheels = false;
            // Default inertia comes from the attached colliders, so a change in structure can
            // change it for any body.
            _bodies[i].MassDirty = true;
        }
        // The sorted lists are refilled from scratch in _colliders order, so repeated rebuilds
        // keep the same order.
        _solids.Clear();
        _triggers.Clear();
        _wheels.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Index = i;
            var rb = c.GameObject.GetComponentInParent<Rigidbody>();
            // A body found on a parent counts only while it is registered in this world; otherwise
            // the collider is treated as static.
            c.AttachedRigidbody = rb != null && rb.World == this ? rb : null;
            if (c is WheelCollider w)
            {
                _wheels.Add(w);
                if (c.AttachedRigidbody != null) c.AttachedRigidbody.HasWheels = true;
            }
            else if (c.IsTrigger) _triggers.Add(c);
            else _solids.Add(c);
        }
    }

    // ---- the step ----------------------------------------------------------------------

    /// <summary>Advances the world by <paramref name="dt"/> seconds (the fixed step).</summary>
    public void Step(float dt)
    {
        // Written as a negated test so that NaN is refused along with zero and negative steps.
        if (!(dt > 0)) return;
        if (_structureDirty) Rebuild();
        StepCount++;

        // Poses and inertia must be current before forces use them, and velocities must be solved
        // before Integrate moves anything. Triggers come last so that they see the new poses.
        ReadPoses(dt);
        ApplyForces(dt);
        StepWheels(dt);
        FindContacts(dt);
        PrepareContacts();
        // Contacts and tyres alternate within each pass because both change the same body
        // velocities, and each must react to the other's impulses.
        for (int it = 0; it < SolverIterations; it++)
        {
            SolveContacts();
            SolveWheels();
        }
        Integrate(dt);
        UpdateTriggers();
        DispatchTriggerEvents();
    }

    /// <summary>Longest move of a kinematic body in one step that still counts as motion, not a teleport.</summary>
    private const float TeleportDistance = 1f;

    private void ReadPoses(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            var pos = t.WorldPosition;
            var rot = Quaternion.Normalize(t.WorldRotation);
            // Exact comparison works because Integrate stored these values by the same getters and
            // normalization, so an untouched Transform compares equal.
            if (pos != b.WrittenPosition || rot != b.WrittenRotation) b.WakeUp();
            if (b.IsKinematic)
            {
                var moved = pos - b.WrittenPosition;
                // With dt 0.02, a move of 0.1 m gives 5 m/s. A move of exactly 1 m already counts
                // as a teleport and gives zero.
                b.KinematicVelocity = moved.LengthSquared() < TeleportDistance * TeleportDistance ? moved / dt : Vector3.Zero;
            }
            b.Orientation = rot;
            b.Com = pos + Vector3.Transform(b.CenterOfMass, rot);
            if (b.MassDirty) ComputeInertia(b);
            // The rows are in world axes, so they must follow the orientation even when the mass
            // data is unchanged.
            b.RefreshInertiaRows(rot);
        }
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].UpdateWorldShape();
    }

    private void ComputeInertia(Rigidbody b)
    {
        b.MassDirty = false;
        Vector3 diag;
        if (b.InertiaTensor is Vector3 given) diag = given;
        else
        {
            // Takes world vertices back into the body's space, where the box is measured along the
            // object's axes.
            Matrix4x4.Invert(b.Transform.WorldMatrix, out var toBody);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.AttachedRigidbody != b || c.IsTrigger || c.Shape == null) continue;
                // The vertices must match the Transform inverted above; ReadPoses refreshes shapes
                // only after this runs, and PrepareInertia can call it between steps.
                c.UpdateWorldShape();
                var verts = c.Shape.Vertices;
                for (int k = 0; k < verts.Length; k++)
                {
                    var p = Vector3.Transform(verts[k], toBody);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            // With no solid vertices, min stays above max and a half-metre cube is assumed.
            var size = min.X <= max.X ? max - min : new Vector3(0.5f);
            float m = b.Mass / 12f;
            // Solid box formula. For 1200 kg and size (2, 1.5, 4), m is 100 and the moments are
            // 1825, 2000 and 625.
            diag = new Vector3(m * (size.Y * size.Y + size.Z * size.Z), m * (size.X * size.X + size.Z * size.Z),
                m * (size.X * size.X + size.Y * size.Y));
        }
        b.InvInertiaLocal = new Vector3(Inv(diag.X), Inv(diag.Y), Inv(diag.Z));
    }

    /// <summary>Inertia for a body pushed before the world has stepped it (or since it changed).</summary>
    internal void PrepareInertia(Rigidbody b)
    {
        // Reached from Rigidbody.ApplyInverseInertia when its rows are out of date. Colliders must
        // be linked to bodies first, or ComputeInertia would miss them.
        if (_structureDirty) Rebuild();
        if (b.MassDirty) ComputeInertia(b);
        b.RefreshInertiaRows(Quaternion.Normalize(b.Transform.WorldRotation));
    }

    /// <summary>
    /// A zero or tiny moment gives 0, which means no turning about that axis, rather than a
    /// division by zero.
    /// </summary>
    private static float Inv(float v) => v > 1e-9f ? 1f / v : 0f;

    private static bool IsActive(Rigidbody? b) => b != null && b.IsDynamic && !b.IsSleeping;

    private void ApplyForces(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!IsActive(b))
            {
                // Forces last one step only. AddForce wakes a sleeping body, so its push is not
                // dropped here.
                b.Force = Vector3.Zero;
                b.Torque = Vector3.Zero;
                continue;
            }
            // Works on the fields by reference, since the Velocity setter would wake the body and
            // reset SleepTime, and it could never fall asleep.
            ref var v = ref b.VelocityRef;
            ref var w = ref b.AngularVelocityRef;
            if (b.UseGravity) v += g * dt;
            // ForceMode.Acceleration was multiplied by mass when added, so this division cancels
            // it.
            v += b.Force * (dt / b.Mass);
            w += b.ApplyInverseInertia(b.Torque) * dt;
            // Dividing keeps the factor between 0 and 1 for any step length, so drag slows the
            // body but cannot reverse it. Drag 2 with dt 0.02 gives 1/1.04, about 0.962.
            if (b.Drag > 0) v *= 1f / (1f + b.Drag * dt);
            if (b.AngularDrag > 0) w *= 1f / (1f + b.AngularDrag * dt);
            b.Force = Vector3.Zero;
            b.Torque = Vector3.Zero;
        }
    }

    /// <summary>
    /// Speed limits in m/s and rad/s, and the seconds a body must stay under both before it sleeps.
    /// </summary>
    private const float SleepLinear = 0.08f;
    private const float SleepAngular = 0.12f;
    private const float SleepDelay = 0.5f;

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (IsActive(b))
            {
                ref var v = ref b.VelocityRef;
                ref var w = ref b.AngularVelocityRef;
                // Uses the velocity already solved this step, so contact limits take effect before
                // the body moves.
                b.Com += v * dt;
                var q = b.Orientation;
                // The rate of change of q is half of (w, 0) times q. The spin stands on the left
                // because w is in world axes; normalizing removes the length this first-order step
                // adds.
                var spin = new Quaternion(w.X, w.Y, w.Z, 0) * q;
                q = Quaternion.Normalize(new Quaternion(
                    q.X + 0.5f * dt * spin.X, q.Y + 0.5f * dt * spin.Y, q.Z + 0.5f * dt * spin.Z, q.W + 0.5f * dt * spin.W));
                b.Orientation = q;
                // The body turns about its centre of mass, so the object's position is derived
                // back from it with the new rotation.
                var pos = b.Com - Vector3.Transform(b.CenterOfMass, q);
                if (t.GameObject.Parent == null)
                {
                    t.Position = pos;
                    t.Rotation = q;
                }
                else
                {
                    t.WorldPosition = pos;
                    t.WorldRotation = q;
                }

                // Bodies with wheels stay awake. For others a single faster step restarts the
                // timer; at dt 0.02, sleep takes about 25 quiet steps in a row.
                if (!b.HasWheels && v.LengthSquared() < SleepLinear * SleepLinear && w.LengthSquared() < SleepAngular * SleepAngular)
                {
                    b.SleepTime += dt;
                    if (b.SleepTime >= SleepDelay) b.Sleep();
                }
                else b.SleepTime = 0;
            }
            // Read back from the Transform instead of kept from pos, because conversion through a
            // parent can round and would look like an outside move. Kinematic and sleeping bodies
            // are recorded too.
            b.WrittenPosition = t.WorldPosition;
            b.WrittenRotation = Quaternion.Normalize(t.WorldRotation);
        }
        // Shapes at the new poses, for the triggers and for queries between steps.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Only colliders with a body can have been moved by this method; ReadPoses refreshes
            // the rest.
            if (c.AttachedRigidbody != null) c.UpdateWorldShape();
        }
    }

    // ---- queries -----------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along a ray (unit or not) within <paramref name="maxDistance"/>
    /// metres, triggers only if asked. Shapes are as of the last step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        // Also refuses NaN, and keeps the division below from a zero length.
        if (!(len > 0) || !(maxDistance > 0)) return false;
        var dir = direction / len;
        if (_structureDirty) Rebuild();
        bool found = RaycastList(_solids, origin, dir, maxDistance, null, false, ref hit);
        // The solid hit caps the trigger search, so a trigger replaces it only when it is no
        // farther away.
        if (includeTriggers) found |= RaycastList(_triggers, origin, dir, found ? hit.Distance : maxDistance, null, false, ref hit);
        return found;
    }

    private static bool RaycastList(List<Collider> list, Vector3 origin, Vector3 dir, float maxDistance, Rigidbody? ignore,
        bool staticOnly, ref RaycastHit hit)
    {
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var s = c.Shape;
            if (s == null) continue;
            var rb = c.AttachedRigidbody;
            // Static colliders have no body and pass. With staticOnly, kinematic bodies still
            // count and dynamic ones are skipped.
            if (rb != null && (rb == ignore || (staticOnly && rb.IsDynamic))) continue;
            // Cheap box test that spares the exact shape test; best shrinks with each hit, so
            // later colliders are rejected sooner.
            if (!RayHitsBox(origin, dir, best, s.Min, s.Max)) continue;
            if (s.Raycast(origin, dir, best, out float d, out var n) && d <= best)
            {
                best = d;
                found = true;
                hit.Collider = c;
                hit.Distance = d;
                hit.Normal = n;
                hit.Point = origin + dir * d;
            }
        }
        return found;
    }

    private static bool RayHitsBox(Vector3 o, Vector3 d, float maxT, Vector3 min, Vector3 max)
    {
        // The ray's stretch inside the box, narrowed axis by axis. Starting at 0 ignores boxes
        // behind the origin and accepts an origin inside.
        float t0 = 0, t1 = maxT;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // Parallel to this pair of faces: no crossing to compute, so the origin must already
            // lie between them.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float inv = 1f / da;
            float ta = (lo - oa) * inv, tb = (hi - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            // Along X from 0, a box from 2 to 4 gives t0 = 2; with maxT 1.5 the stretch is empty
            // and the ray misses.
            if (t0 > t1) return false;
        }
        return true;
    }

    // ---- shared impulse helpers --------------------------------------------------------

    private static void ApplyImpulse(Rigidbody b, Vector3 impulse, Vector3 arm)
    {
        // Needs a non-null body, unlike the two helpers below. The arm runs from the centre of
        // mass to the point, in world axes.
        if (!b.IsDynamic) return;
        b.VelocityRef += impulse * b.InverseMass;
        b.AngularVelocityRef += b.ApplyInverseInertia(Vector3.Cross(arm, impulse));
    }

    /// <summary>
    /// Static geometry counts as still, and a kinematic body contributes the speed its Transform
    /// was moved at.
    /// </summary>
    private static Vector3 PointVelocity(Rigidbody? b, Vector3 arm) =>
        b == null ? Vector3.Zero : b.ContactVelocity + Vector3.Cross(b.ContactAngularVelocity, arm);

    /// <summary>1 / (effective inverse mass) of a pair along <paramref name="dir"/> at the given arms.</summary>
    private static float EffectiveMass(Rigidbody? a, Vector3 ra, Rigidbody? b, Vector3 rb, Vector3 dir)
    {
        float k = 0;
        if (a != null && a.IsDynamic)
        {
            // The turning term adds to the mobility, so a hit far off centre meets less effective
            // mass.
            var rn = Vector3.Cross(ra, dir);
            k += a.InverseMass + Vector3.Dot(rn, a.ApplyInverseInertia(rn));
        }
        if (b != null && b.IsDynamic)
        {
            var rn = Vector3.Cross(rb, dir);
            k += b.InverseMass + Vector3.Dot(rn, b.ApplyInverseInertia(rn));
        }
        // Masses 2 and 4 hit dead centre give k = 0.75 and a result of 1.333. If neither side can
        // move, k is 0 and so is the result, which makes impulses scaled by it vanish.
        return k > 1e-12f ? 1f / k : 0f;
    }
}
