using System.Numerics;

namespace AulaVial.Engine;

// Contacts between convex shapes: one normal per pair (the face axis of least overlap) and the
// corners of either shape that touch the other, or are close enough to touch it within this
// step (speculative contacts stop a fast body at the surface instead of letting it pass in).
public sealed partial class PhysicsWorld
{
    private struct Contact
    {
        public Rigidbody? A, B;
        public Vector3 Normal, Tangent1, Tangent2, ArmA, ArmB;
        public float Separation, Friction;
        public float MassN, MassT1, MassT2, Target;
        public float Ln, Lt1, Lt2;
    }

    private const float Slop = 0.005f;
    private const float Baumgarte = 0.2f;
    private const float MaxPush = 3f;
    private const float BaseMargin = 0.02f;
    /// <summary>How far beside the other shape's faces a corner may lie and still touch, m.</summary>
    private const float SideTolerance = 0.05f;

    private Contact[] _contacts = new Contact[64];
    private int _contactCount;
    private float _dt;

    private void FindContacts(float dt)
    {
        _dt = dt;
        _contactCount = 0;
        var solids = _solids;
        for (int i = 0; i < solids.Count; i++)
        {
            var ca = solids[i];
            var sa = ca.Shape!;
            var ba = ca.AttachedRigidbody;
            for (int j = i + 1; j < solids.Count; j++)
            {
                var cb = solids[j];
                var bb = cb.AttachedRigidbody;
                if (ba == bb) continue; // same body, or both static
                bool activeA = IsActive(ba), activeB = IsActive(bb);
                if (!activeA && !activeB && !IsMovingKinematic(ba) && !IsMovingKinematic(bb)) continue;
                var sb = cb.Shape!;
                float margin = BaseMargin + (Reach(ba, sa) + Reach(bb, sb)) * dt;
                if (sa.Max.X + margin < sb.Min.X || sb.Max.X + margin < sa.Min.X ||
                    sa.Max.Y + margin < sb.Min.Y || sb.Max.Y + margin < sa.Min.Y ||
                    sa.Max.Z + margin < sb.Min.Z || sb.Max.Z + margin < sa.Min.Z) continue;
                int before = _contactCount;
                float mu = PhysicMaterial.Mix(ca.EffectiveMaterial.DynamicFriction, cb.EffectiveMaterial.DynamicFriction);
                float muStatic = PhysicMaterial.Mix(ca.EffectiveMaterial.StaticFriction, cb.EffectiveMaterial.StaticFriction);
                Collide(sa, sb, ba, bb, margin, mu, muStatic);
                if (_contactCount > before && (!activeA || !activeB))
                {
                    WakeTouched(before, ba);
                    WakeTouched(before, bb);
                }
            }
        }
    }

    /// <summary>How far a body's shape can move in a second: speed plus spin times its size.</summary>
    private static float Reach(Rigidbody? b, ConvexShape s)
    {
        if (b == null) return 0;
        return b.ContactVelocity.Length() + b.ContactAngularVelocity.Length() * (s.Max - s.Min).Length() * 0.5f;
    }

    private static bool IsMovingKinematic(Rigidbody? b) => b != null && b.IsKinematic && b.KinematicVelocity != Vector3.Zero;

    /// <summary>A sleeping body that something moving really touches wakes up.</summary>
    private void WakeTouched(int from, Rigidbody? sleeper)
    {
        if (sleeper == null || !sleeper.IsDynamic || !sleeper.IsSleeping || from >= _contactCount) return;
        for (int k = from; k < _contactCount; k++)
            if (_contacts[k].Separation < Slop)
            {
                sleeper.WakeUp();
                return;
            }
        // Only speculative contacts with a sleeper: leave them out, the sleeper stays still.
        _contactCount = from;
    }

    /// <summary>
    /// One pair: the contact normal is the face normal (of either shape) along which the two
    /// overlap least, or are furthest apart; a gap wider than the margin on any face axis means
    /// no contact. The contact points are the corners of each shape that lie within the margin of
    /// the other shape along that normal and inside its faces. The normal points from B to A.
    /// </summary>
    private void Collide(ConvexShape a, ConvexShape b, Rigidbody? ba, Rigidbody? bb, float margin, float mu, float muStatic)
    {
        float best = float.MinValue;
        var normal = Vector3.UnitY;
        for (int f = 0; f < b.FaceCount; f++)
        {
            var n = b.Normals[f];
            a.Project(n, out float amin, out _);
            float gap = amin - b.Offsets[f];
            if (gap > margin) return;
            if (gap > best) { best = gap; normal = n; }
        }
        for (int f = 0; f < a.FaceCount; f++)
        {
            var n = a.Normals[f];
            b.Project(n, out float bmin, out _);
            float gap = bmin - a.Offsets[f];
            if (gap > margin) return;
            if (gap > best) { best = gap; normal = -n; }
        }
        a.Project(normal, out float aLow, out _);
        b.Project(normal, out _, out float bHigh);
        // A's corners sitting on B, then B's corners under A.
        // A corner counts when it lies over the other shape: a corner short of it, moved along
        // the normal onto it, must be inside the other's faces within a few centimetres. The
        // speculative margin reaches along the normal only; sideways it let a corner beside the
        // other shape touch it (at speed the base of a cone below a bumper was pushed, and the
        // cone slid along upright instead of tipping).
        float side = MathF.Min(margin, SideTolerance);
        var av = a.Vertices;
        for (int k = 0; k < av.Length; k++)
        {
            var p = av[k];
            float sep = Vector3.Dot(normal, p) - bHigh;
            if (sep < margin && Inside(b, p - normal * MathF.Max(sep, 0), side)) AddContact(ba, bb, p, normal, sep, mu, muStatic);
        }
        var bv = b.Vertices;
        for (int k = 0; k < bv.Length; k++)
        {
            var q = bv[k];
            float sep = aLow - Vector3.Dot(normal, q);
            if (sep < margin && Inside(a, q + normal * MathF.Max(sep, 0), side)) AddContact(ba, bb, q, normal, sep, mu, muStatic);
        }
    }

    private static bool Inside(ConvexShape s, Vector3 p, float tolerance)
    {
        for (int f = 0; f < s.FaceCount; f++)
            if (Vector3.Dot(s.Normals[f], p) - s.Offsets[f] > tolerance) return false;
        return true;
    }

    private void AddContact(Rigidbody? a, Rigidbody? b, Vector3 p, Vector3 normal, float sep, float mu, float muStatic)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        ref var c = ref _contacts[_contactCount++];
        c.A = a;
        c.B = b;
        c.Normal = normal;
        c.Separation = sep;
        c.ArmA = a != null ? p - a.Com : Vector3.Zero;
        c.ArmB = b != null ? p - b.Com : Vector3.Zero;
        var rel = PointVelocity(a, c.ArmA) - PointVelocity(b, c.ArmB);
        var tangential = rel - normal * Vector3.Dot(rel, normal);
        c.Friction = tangential.LengthSquared() < 0.04f ? muStatic : mu;
    }

    private void PrepareContacts()
    {
        float dt = _dt;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var n = c.Normal;
            var t1 = MathF.Abs(n.Y) < 0.9f ? Vector3.Cross(n, Vector3.UnitY) : Vector3.Cross(n, Vector3.UnitX);
            t1 = Vector3.Normalize(t1);
            c.Tangent1 = t1;
            c.Tangent2 = Vector3.Cross(n, t1);
            c.MassN = EffectiveMass(c.A, c.ArmA, c.B, c.ArmB, n);
            c.MassT1 = EffectiveMass(c.A, c.ArmA, c.B, c.ArmB, t1);
            c.MassT2 = EffectiveMass(c.A, c.ArmA, c.B, c.ArmB, c.Tangent2);
            c.Target = c.Separation > 0
                ? -c.Separation / dt
                : MathF.Min(Baumgarte * (-c.Separation - Slop) / dt, MaxPush);
            if (c.Target < 0 && c.Separation <= 0) c.Target = 0;
            c.Ln = c.Lt1 = c.Lt2 = 0;
        }
    }

    private void SolveContacts()
    {
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var rel = PointVelocity(c.A, c.ArmA) - PointVelocity(c.B, c.ArmB);
            float vn = Vector3.Dot(rel, c.Normal);
            float lambda = c.MassN * (c.Target - vn);
            float total = MathF.Max(c.Ln + lambda, 0);
            lambda = total - c.Ln;
            c.Ln = total;
            if (lambda != 0) Push(ref c, c.Normal * lambda);

            float limit = c.Friction * c.Ln;
            rel = PointVelocity(c.A, c.ArmA) - PointVelocity(c.B, c.ArmB);
            float l1 = -Vector3.Dot(rel, c.Tangent1) * c.MassT1;
            float t1 = Math.Clamp(c.Lt1 + l1, -limit, limit);
            l1 = t1 - c.Lt1;
            c.Lt1 = t1;
            float l2 = -Vector3.Dot(rel, c.Tangent2) * c.MassT2;
            float t2 = Math.Clamp(c.Lt2 + l2, -limit, limit);
            l2 = t2 - c.Lt2;
            c.Lt2 = t2;
            if (l1 != 0 || l2 != 0) Push(ref c, c.Tangent1 * l1 + c.Tangent2 * l2);
        }
    }

    private static void Push(ref Contact c, Vector3 impulse)
    {
        if (c.A != null) ApplyImpulse(c.A, impulse, c.ArmA);
        if (c.B != null) ApplyImpulse(c.B, -impulse, c.ArmB);
    }
}
