using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// Triangles made by code: positions (metres), unit normals, texture coordinates, vertex colours
/// and three indices a triangle. A triangle's front is the side its normal points to: for
/// corners a, b, c, cross(b − a, c − a) points out of the front. Vertex colours multiply the
/// material's colour, so one mesh can carry many coloured parts (see <see cref="MeshBuilder"/>).
/// The windowed renderer uploads a mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh may have (the GPU index is 16 bits).</summary>
    public const int MaxVertices = 65535;

    private static int _nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        SetData(positions, normals, uvs, colors, indices);
    }

    /// <summary>Process-unique id, used by renderers to cache uploads.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public Color[] Colors { get; private set; } = [];
    public int[] Indices { get; private set; } = [];

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Corners of the axis-aligned box around the vertices (local space).</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Centre and radius of a sphere around the vertices (local space), for culling.</summary>
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    /// <summary>Bumped by <see cref="MarkChanged"/> and <see cref="SetData"/> so renderers re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces all vertex data (arrays of one length; indices in range, three a triangle).</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        int n = positions.Length;
        if (n > MaxVertices) throw new ArgumentException($"Mesh '{Name}' has {n} vertices; at most {MaxVertices} fit one mesh.");
        if (normals.Length != n || uvs.Length != n || colors.Length != n)
            throw new ArgumentException($"Mesh '{Name}': {n} positions but {normals.Length} normals, {uvs.Length} uvs, {colors.Length} colours.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.");
        foreach (var i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{Name}': index {i} outside 0..{n - 1}.");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: recomputes the bounds and asks for a re-upload.</summary>
    public void MarkChanged()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
        }
        else
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            BoundsMin = min;
            BoundsMax = max;
        }
        Version++;
    }

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "Box") =>
        new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.White).Build(name);

    /// <summary>A cylinder along Y centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null, string name = "Cylinder") =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, color ?? Color.White, segments).Build(name);

    /// <summary>A cone standing on the origin, tip up at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16, Color? color = null, string name = "Cone") =>
        new MeshBuilder().AddCone(Vector3.Zero, radius, height, color ?? Color.White, segments).Build(name);

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null, string name = "Sphere") =>
        new MeshBuilder().AddSphere(Vector3.Zero, radius, color ?? Color.White, segments, rings).Build(name);

    /// <summary>A flat rectangle on the XZ plane facing up (+Y), centred on the origin.</summary>
    public static Mesh Plane(float width, float length, Color? color = null, float uvPerMetre = 0, string name = "Plane") =>
        new MeshBuilder().AddPlane(Vector3.Zero, width, length, color ?? Color.White, uvPerMetre).Build(name);

    /// <summary>A rectangle on the XY plane facing −Z (towards a camera looking along +Z), centred on the origin.</summary>
    public static Mesh Quad(float width, float height, Color? color = null, string name = "Quad") =>
        new MeshBuilder().AddQuad(
            new Vector3(-width / 2, -height / 2, 0), new Vector3(-width / 2, height / 2, 0),
            new Vector3(width / 2, height / 2, 0), new Vector3(width / 2, -height / 2, 0), color ?? Color.White).Build(name);

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
