using System.Numerics;

namespace AulaVial.Engine;

// Contacts: the corners of each shape tested against the planes of the other. A corner inside
// (or, speculatively, close enough to be reached this step) gives a contact on the nearest face.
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
                if (!activeA && !activeB) continue;
                var sb = cb.Shape!;
                float margin = BaseMargin + (Reach(ba, sa) + Reach(bb, sb)) * dt;
                if (sa.Max.X + margin < sb.Min.X || sb.Max.X + margin < sa.Min.X ||
                    sa.Max.Y + margin < sb.Min.Y || sb.Max.Y + margin < sa.Min.Y ||
                    sa.Max.Z + margin < sb.Min.Z || sb.Max.Z + margin < sa.Min.Z) continue;
                int before = _contactCount;
                float mu = 0.5f * (ca.EffectiveMaterial.DynamicFriction + cb.EffectiveMaterial.DynamicFriction);
                float muStatic = 0.5f * (ca.EffectiveMaterial.StaticFriction + cb.EffectiveMaterial.StaticFriction);
                CornersAgainst(sa, sb, ba, bb, 1f, margin, mu, muStatic);
                CornersAgainst(sb, sa, ba, bb, -1f, margin, mu, muStatic);
                if (_contactCount > before && (!activeA || !activeB)) WakeTouched(before, activeA ? bb : ba);
            }
        }
    }

    /// <summary>How far a body's shape can move in a second: speed plus spin times its size.</summary>
    private static float Reach(Rigidbody? b, ConvexShape s)
    {
        if (b == null || !b.IsDynamic && b.Velocity == Vector3.Zero && b.AngularVelocity == Vector3.Zero) return 0;
        return b.Velocity.Length() + b.AngularVelocity.Length() * (s.Max - s.Min).Length() * 0.5f;
    }

    /// <summary>A sleeping body that something moving really touches wakes up.</summary>
    private void WakeTouched(int from, Rigidbody? sleeper)
    {
        if (sleeper == null || !sleeper.IsDynamic || !sleeper.IsSleeping) return;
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
    /// Corners of <paramref name="corners"/> against the faces of <paramref name="planes"/>.
    /// The contact normal always points from B towards A: sign +1 when the corners are A's.
    /// </summary>
    private void CornersAgainst(ConvexShape corners, ConvexShape planes, Rigidbody? a, Rigidbody? b, float sign,
        float margin, float mu, float muStatic)
    {
        var verts = corners.Vertices;
        for (int k = 0; k < verts.Length; k++)
        {
            var p = verts[k];
            if (p.X < planes.Min.X - margin || p.X > planes.Max.X + margin ||
                p.Y < planes.Min.Y - margin || p.Y > planes.Max.Y + margin ||
                p.Z < planes.Min.Z - margin || p.Z > planes.Max.Z + margin) continue;
            float sep = planes.Separation(p, out int face);
            if (sep >= margin) continue;
            if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
            ref var c = ref _contacts[_contactCount++];
            c.A = a;
            c.B = b;
            c.Normal = planes.Normals[face] * sign;
            c.Separation = sep;
            c.ArmA = a != null ? p - a.Com : Vector3.Zero;
            c.ArmB = b != null ? p - b.Com : Vector3.Zero;
            var rel = PointVelocity(a, c.ArmA) - PointVelocity(b, c.ArmB);
            var tangential = rel - c.Normal * Vector3.Dot(rel, c.Normal);
            c.Friction = tangential.LengthSquared() < 0.04f ? muStatic : mu;
        }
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
