using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A convex polyhedron in world space, rebuilt from its collider's local corners and the
/// object's world matrix: corners (also the contact points), face planes (outward unit
/// normals and offsets), edge directions (for the separating-axis test) and bounds.
/// Arrays are made once per collider; updating allocates nothing.
/// </summary>
internal sealed class ConvexShape
{
    public readonly Vector3[] LocalVertices;
    public readonly Vector3[] Vertices;
    /// <summary>Three corner indices per face (any order; the normal is turned outwards).</summary>
    private readonly int[] _faces;
    /// <summary>Two corner indices per edge direction.</summary>
    private readonly int[] _edges;
    public readonly Vector3[] Normals;
    public readonly float[] Offsets;
    public readonly Vector3[] EdgeDirs;
    public Vector3 Min, Max, Centre;

    public ConvexShape(int vertexCount, int[] faces, int[] edges)
    {
        LocalVertices = new Vector3[vertexCount];
        Vertices = new Vector3[vertexCount];
        _faces = faces;
        _edges = edges;
        Normals = new Vector3[faces.Length / 3];
        Offsets = new float[faces.Length / 3];
        EdgeDirs = new Vector3[edges.Length / 2];
    }

    public int FaceCount => Normals.Length;

    public void Update(in Matrix4x4 world)
    {
        var v = Vertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var sum = Vector3.Zero;
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(LocalVertices[i], world);
            v[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            sum += p;
        }
        Min = min;
        Max = max;
        Centre = sum / v.Length;
        for (int f = 0; f < Normals.Length; f++)
        {
            var a = v[_faces[3 * f]];
            var n = Vector3.Cross(v[_faces[3 * f + 1]] - a, v[_faces[3 * f + 2]] - a);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            if (Vector3.Dot(n, a - Centre) < 0) n = -n;
            Normals[f] = n;
            Offsets[f] = Vector3.Dot(n, a);
        }
        for (int e = 0; e < EdgeDirs.Length; e++)
        {
            var d = v[_edges[2 * e + 1]] - v[_edges[2 * e]];
            float len = d.Length();
            EdgeDirs[e] = len > 1e-12f ? d / len : Vector3.UnitX;
        }
    }

    /// <summary>
    /// Largest signed distance of <paramref name="p"/> over the face planes (negative inside)
    /// and the face it belongs to: for a point inside, the nearest face to push it out of.
    /// </summary>
    public float Separation(Vector3 p, out int face)
    {
        float best = float.MinValue;
        face = 0;
        for (int f = 0; f < Normals.Length; f++)
        {
            float d = Vector3.Dot(Normals[f], p) - Offsets[f];
            if (d > best) { best = d; face = f; }
        }
        return best;
    }

    public void Project(Vector3 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        var v = Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            float d = Vector3.Dot(axis, v[i]);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    /// <summary>Separating-axis test over both shapes' faces and edge pairs.</summary>
    public static bool Overlaps(ConvexShape a, ConvexShape b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y ||
            a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z) return false;
        for (int f = 0; f < a.Normals.Length; f++) if (Separated(a, b, a.Normals[f])) return false;
        for (int f = 0; f < b.Normals.Length; f++) if (Separated(a, b, b.Normals[f])) return false;
        for (int i = 0; i < a.EdgeDirs.Length; i++)
        for (int j = 0; j < b.EdgeDirs.Length; j++)
        {
            var axis = Vector3.Cross(a.EdgeDirs[i], b.EdgeDirs[j]);
            if (axis.LengthSquared() < 1e-8f) continue;
            if (Separated(a, b, axis)) return false;
        }
        return true;
    }

    private static bool Separated(ConvexShape a, ConvexShape b, Vector3 axis)
    {
        a.Project(axis, out float amin, out float amax);
        b.Project(axis, out float bmin, out float bmax);
        return amax < bmin || bmax < amin;
    }

    /// <summary>Ray against the face planes; the entry distance, or false when it misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        float tin = 0, tout = maxDistance;
        normal = Vector3.Zero;
        distance = 0;
        int entryFace = -1;
        for (int f = 0; f < Normals.Length; f++)
        {
            var n = Normals[f];
            float dist = Vector3.Dot(n, origin) - Offsets[f];
            float rate = Vector3.Dot(n, dir);
            if (MathF.Abs(rate) < 1e-9f)
            {
                if (dist > 0) return false;
                continue;
            }
            float t = -dist / rate;
            if (rate < 0)
            {
                if (t > tin) { tin = t; entryFace = f; }
            }
            else if (t < tout) tout = t;
            if (tin > tout) return false;
        }
        if (entryFace < 0) return false; // starts inside
        distance = tin;
        normal = Normals[entryFace];
        return true;
    }

    // ---- shapes ------------------------------------------------------------------------

    public static ConvexShape Box()
    {
        // Corner i: x from bit 0, y from bit 1, z from bit 2.
        int[] faces = { 1, 3, 5, 0, 2, 4, 2, 3, 6, 0, 1, 4, 4, 5, 6, 0, 1, 2 };
        int[] edges = { 0, 1, 0, 2, 0, 4 };
        return new ConvexShape(8, faces, edges);
    }

    public static void SetBox(ConvexShape s, Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
            s.LocalVertices[i] = centre + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
    }

    public const int ConeSides = 8;
    private const float MidRing = 0.6f;

    /// <summary>
    /// A cone or frustum standing on its base: a ring of corners at the base, one at 60 % of
    /// the height (contact points on the flanks, above a car's floor so a bumper tips a cone
    /// over) and the apex or a top ring.
    /// </summary>
    public static ConvexShape Cone(bool pointed)
    {
        const int n = ConeSides;
        int top = 2 * n;
        int count = pointed ? 2 * n + 1 : 3 * n;
        var faces = new List<int> { 0, 1, 2 };
        if (!pointed) faces.AddRange(new[] { top, top + 1, top + 2 });
        var edges = new List<int>();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            faces.AddRange(new[] { i, j, pointed ? top : top + i });
            edges.AddRange(new[] { i, j });
            edges.AddRange(new[] { i, pointed ? top : top + i });
        }
        return new ConvexShape(count, faces.ToArray(), edges.ToArray());
    }

    public static void SetCone(ConvexShape s, Vector3 baseCentre, float bottomRadius, float topRadius, float height)
    {
        const int n = ConeSides;
        bool pointed = s.LocalVertices.Length == 2 * n + 1;
        float midRadius = bottomRadius + (topRadius - bottomRadius) * MidRing;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            s.LocalVertices[i] = baseCentre + new Vector3(c * bottomRadius, 0, sn * bottomRadius);
            s.LocalVertices[n + i] = baseCentre + new Vector3(c * midRadius, MidRing * height, sn * midRadius);
            if (!pointed) s.LocalVertices[2 * n + i] = baseCentre + new Vector3(c * topRadius, height, sn * topRadius);
        }
        if (pointed) s.LocalVertices[2 * n] = baseCentre + new Vector3(0, height, 0);
    }
}
